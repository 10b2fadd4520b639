/*
 * Keeps preferences in a dictionary that lasts only as long as the object, and counts the writes
 * made to it.
 */
namespace Korvale.Platform;

/// <summary>A preference store kept in memory (tests, and the fallback when no file can be kept).</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>
    /// Ordinal comparison keeps keys case-sensitive, as PreferenceStore requires.
    /// </summary>
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public MemoryPreferenceStore(IReadOnlyDictionary<string, int>? initial = null)
    {
        if (initial != null)
        {
            // Fills the dictionary directly, not through SetInt, so Writes still starts at 0.
            foreach (var kv in initial)
            {
                _values[kv.Key] = kv.Value;
            }
        }
    }

    public int Writes { get; private set; }

    public override int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public override void SetInt(string key, int value)
    {
        _values[key] = value;
        // Counts calls, not changes: storing 5 twice under one key adds 2.
        Writes++;
    }

    public override bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Returns a copy, so later SetInt calls do not alter a snapshot already taken.
    /// </summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);
}
