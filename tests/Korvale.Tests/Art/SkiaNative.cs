/*
 * Hooks the runtime's fallback for unmanaged libraries that its own probing did not find.
 * EnsureLoadable subscribes Resolve once per process; on a failed SkiaSharp load, Resolve walks
 * the paths from Candidates and returns the first that exists and loads. The subscription has to
 * be in place before SkiaSharp first calls native code, because the event is raised only while a
 * library is being looked up.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace Korvale.Tests.Art;

/// <summary>
/// Lets the art tests find SkiaSharp's native library when the test output carries none: the
/// game references only the managed package, and the native one for Linux is restored for the
/// desktop host. Looks in the output's runtimes folder, then in the NuGet package folder.
/// </summary>
internal static class SkiaNative
{
    private static int _hooked;

    public static void EnsureLoadable()
    {
        // The atomic exchange hands 0 to the first caller alone, so test classes starting in
        // parallel cannot subscribe Resolve twice.
        if (Interlocked.Exchange(ref _hooked, 1) == 1)
        {
            return;
        }
        AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;
    }

    private static IntPtr Resolve(Assembly assembly, string name)
    {
        if (!name.Contains("SkiaSharp", StringComparison.OrdinalIgnoreCase))
        {
            // A zero handle means "not resolved here"; the runtime then goes on to other handlers
            // and at last fails the load.
            return IntPtr.Zero;
        }
        foreach (var candidate in Candidates())
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }

    private static IEnumerable<string> Candidates()
    {
        string file = OperatingSystem.IsWindows() ? "libSkiaSharp.dll" : OperatingSystem.IsMacOS() ? "libSkiaSharp.dylib" : "libSkiaSharp.so";
        string rid = RuntimeInformation.RuntimeIdentifier;
        string arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        // Linux tries the exact runtime identifier first, then the portable one, such as
        // linux-x64.
        string[] rids = OperatingSystem.IsLinux() ? new[] { rid, "linux-" + arch } : OperatingSystem.IsMacOS() ? new[] { "osx" } : new[] { "win-" + arch };
        foreach (var r in rids)
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", r, "native", file);
        }
        string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string package = OperatingSystem.IsLinux() ? "skiasharp.nativeassets.linux.nodependencies"
            : OperatingSystem.IsMacOS() ? "skiasharp.nativeassets.macos" : "skiasharp.nativeassets.win32";
        string version = typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "";
        var dir = Path.Combine(packages, package);
        if (!Directory.Exists(dir))
        {
            yield break;
        }
        // True sorts above false in descending order, so the folder matching the managed assembly
        // comes first and the others serve as fallbacks.
        var versions = Directory.GetDirectories(dir).OrderByDescending(d => Path.GetFileName(d) == version).ThenByDescending(d => d, StringComparer.Ordinal);
        foreach (var vdir in versions)
        {
            foreach (var r in rids)
            {
                yield return Path.Combine(vdir, "runtimes", r, "native", file);
            }
        }
    }
}
