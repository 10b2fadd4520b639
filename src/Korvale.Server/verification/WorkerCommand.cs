using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvale.Server.Verification;

/// <summary>How to start a worker: this very executable in <see cref="WorkerMain.Flag"/> mode,
/// through its own launcher when it has one, else through the dotnet host with this assembly
/// (as under <c>dotnet run</c> and in the tests).</summary>
public static class WorkerCommand
{
    /// <summary>The managed heap a worker may grow to; a recording that would need more kills
    /// that worker only.</summary>
    public const long HeapLimitBytes = 768L * 1024 * 1024;

    public static ProcessStartInfo StartInfo() => StartInfo([WorkerMain.Flag]);

    /// <summary>This executable with other arguments (a one-off child, such as the daily reference).</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyList<string> args)
    {
        string assembly = typeof(WorkerCommand).Assembly.Location;
        string? process = Environment.ProcessPath;
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        string launcher = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (process != null && Path.GetFullPath(process) == Path.GetFullPath(launcher))
        {
            info.FileName = process;
        }
        else
        {
            info.FileName = DotnetHost();
            info.ArgumentList.Add(assembly);
        }
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapLimitBytes.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        info.Environment["DOTNET_gcServer"] = "0";
        info.Environment["DOTNET_TieredPGO"] = "1";
        return info;
    }

    private static string DotnetHost()
    {
        string exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        string? process = Environment.ProcessPath;
        if (process != null && Path.GetFileName(process) == exe)
        {
            return process;
        }
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }
        // The runtime lives in DOTNET_ROOT/shared/Microsoft.NETCore.App/VERSION/.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string candidate = Path.Combine(root, exe);
        return File.Exists(candidate) ? candidate : exe;
    }
}
