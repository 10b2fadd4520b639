namespace Korvale.Desktop;

/// <summary>What <c>--export-icon SIZE PATH</c> asked for: the window icon painted at
/// <see cref="Size"/> pixels square, written as a PNG file at <see cref="Path"/>.</summary>
public sealed record IconExportRequest(int Size, string Path)
{
    /// <summary>The largest side painted; desktop icon themes go up to 512.</summary>
    public const int MaxSize = 1024;
}
