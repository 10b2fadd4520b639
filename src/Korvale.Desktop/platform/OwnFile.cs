namespace Korvale.Desktop.Platform;

/// <summary>A file the game made in its data folder: where it is and what it holds, in words.</summary>
public readonly record struct OwnFile(string Path, string What);
