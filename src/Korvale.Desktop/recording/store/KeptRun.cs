namespace Korvale.Desktop.Recording.Store;

/// <summary>A kept run that this build can show: its row, score and length, and the
/// recording's bytes, checked to decode into a run that can be replayed.</summary>
public sealed record KeptRun(long Id, int Score, int Frames, byte[] Bytes);
