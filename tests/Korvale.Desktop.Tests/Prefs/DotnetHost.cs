/*
 * Picks the dotnet command once and keeps it: an existing file named by DOTNET_HOST_PATH, else the
 * running process when that is dotnet itself.
 */
namespace Korvale.Desktop.Tests.Prefs;

/// <summary>The dotnet executable that runs these tests, for starting helper programs.</summary>
public static class DotnetHost
{
    public static string Executable { get; } = Find();

    private static string Find()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }

        // A bare name leaves the search to PATH when the process is started.
        return "dotnet";
    }
}
