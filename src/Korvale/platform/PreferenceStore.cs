namespace Korvale.Platform;

/// <summary>
/// Integers under string keys that survive restarts. Keys are case-sensitive; reading an
/// absent key gives the caller's default. Both operations run on the main thread.
/// </summary>
public abstract class PreferenceStore
{
    public abstract int GetInt(string key, int defaultValue);

    public abstract void SetInt(string key, int value);

    public abstract bool HasKey(string key);
}
