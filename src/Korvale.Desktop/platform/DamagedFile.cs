using System.Globalization;

namespace Korvale.Desktop.Platform;

/// <summary>
/// Moves an unusable file out of the way and keeps it for inspection, renamed in its own folder
/// to <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c> (with <c>-2</c>, <c>-3</c> ... after it when
/// that name is taken). A folder standing where the file should be is moved the same way.
/// Files that belong with it (a database's journal) follow under the new name.
/// </summary>
internal static class DamagedFile
{
    public const string Marker = ".damaged-";

    /// <summary>Sets <paramref name="path"/> aside under a name stamped with <paramref name="now"/>,
    /// and each existing <c>path + suffix</c> of <paramref name="companionSuffixes"/> beside it.
    /// Gives the new path, or null with the reason when the move failed.</summary>
    public static string? SetAside(string path, DateTime now, out string? reason, params ReadOnlySpan<string> companionSuffixes)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FreeName(path + Marker + stamp);
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            foreach (string suffix in companionSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }

            reason = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }

    private static string FreeName(string wanted)
    {
        string name = wanted;
        for (int n = 2; n < 1000 && (File.Exists(name) || Directory.Exists(name)); n++)
        {
            name = wanted + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }
}
