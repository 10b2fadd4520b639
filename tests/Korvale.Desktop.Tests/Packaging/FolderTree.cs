namespace Korvale.Desktop.Tests.Packaging;

/// <summary>Everything under a folder as sorted lines ("d share", "f bin/other", "l bin/korvale
/// -> ../lib/korvale/korvale"), with each file's length, to compare a folder before and after.</summary>
public static class FolderTree
{
    public static string[] Of(string root)
    {
        if (!Directory.Exists(root))
        {
            return [];
        }
        var lines = new List<string>();
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, entry.FullName);
            lines.Add(entry switch
            {
                _ when entry.LinkTarget != null => $"l {rel} -> {entry.LinkTarget}",
                DirectoryInfo => $"d {rel}",
                FileInfo f => $"f {rel} ({f.Length} bytes)",
                _ => $"? {rel}",
            });
        }
        lines.Sort(StringComparer.Ordinal);
        return [.. lines];
    }
}
