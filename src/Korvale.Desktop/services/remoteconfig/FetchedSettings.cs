namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>What one fetch of remote settings produced: the numbers it found (null when the
/// fetch failed) and the line the log gets about it.</summary>
internal sealed record FetchedSettings(Dictionary<string, float>? Values, string Line)
{
    public static FetchedSettings Failed(string line) => new(null, line);
}
