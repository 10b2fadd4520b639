using System.Reflection;

namespace Korvale.Desktop;

/// <summary>
/// The program's version, kept in one place: the <c>Version</c> of Directory.Build.props as the
/// build stamps it on this assembly. <c>--version</c>, the log's start line and the device's app
/// version all read it here.
/// </summary>
public static class BuildVersion
{
    /// <summary>Three parts and any pre-release label, e.g. "1.0.0".</summary>
    public static string Text { get; } = Of(typeof(BuildVersion).Assembly);

    internal static string Of(Assembly assembly) => Core(
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
        assembly.GetName().Version);

    /// <summary>The informational version without the "+commit" the SDK appends ("1.0.0+5f64dca"
    /// gives "1.0.0"); without one, the assembly version in three parts ("1.0.0.0" gives "1.0.0").</summary>
    internal static string Core(string? informational, Version? assemblyVersion)
    {
        int plus = informational?.IndexOf('+', StringComparison.Ordinal) ?? -1;
        string core = (plus >= 0 ? informational![..plus] : informational ?? "").Trim();
        if (core.Length > 0)
        {
            return core;
        }
        return assemblyVersion == null
            ? "0.0.0"
            : new Version(assemblyVersion.Major, assemblyVersion.Minor, Math.Max(assemblyVersion.Build, 0)).ToString();
    }
}
