using System.Numerics;

namespace Korvale.Ghost;

/// <summary>
/// Where a ghost's sprite was at each moment of its run's clock (the time alive: the clock stands
/// still before the first touch, while paused and from a crash to the touch after its revive):
/// one place per frame in which the clock went on, the first being where the sprite waited for
/// the first touch. A revive starts a new stretch: the ghost leaves the place of its crash and
/// fades in over <see cref="FadeSeconds"/> where it was put back. After its last place (its run's
/// end) the ghost stays there and fades out over <see cref="FadeSeconds"/>, then is gone.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>How long a ghost takes to fade in after a revive and out after its end, in run seconds.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>The ghost's alpha when fully shown: a faint copy of the sprite.</summary>
    public const byte Alpha = 96;

    private readonly float[] _clock;
    private readonly Vector2[] _at;
    private readonly int[] _stretch;

    /// <summary>A track from its places; <paramref name="stretch"/> holds, for each place, the
    /// first place of its stretch (0 for the first stretch).</summary>
    internal GhostTrack(float[] clock, Vector2[] at, int[] stretch)
    {
        if (clock.Length == 0 || at.Length != clock.Length || stretch.Length != clock.Length)
        {
            throw new ArgumentException("a track has at least one place, each with its clock and stretch");
        }
        _clock = clock;
        _at = at;
        _stretch = stretch;
    }

    /// <summary>Places on the track.</summary>
    public int Count => _clock.Length;

    /// <summary>The run clock of the ghost's last place.</summary>
    public float EndClock => _clock[^1];

    public float ClockAt(int i) => _clock[i];

    public Vector2 PlaceAt(int i) => _at[i];

    /// <summary>The place begins a stretch after a revive.</summary>
    public bool StartsStretch(int i) => i > 0 && _stretch[i] == i;

    /// <summary>Where the ghost is at a run clock, and how visible (0 to <see cref="Alpha"/>); false
    /// once it has faded out. A clock between two places of one stretch lies on the line between
    /// them; a clock equal to a place's is that place exactly.</summary>
    public bool TryPlace(float clock, out Vector2 at, out byte alpha)
    {
        float end = EndClock;
        if (clock > end)
        {
            at = _at[^1];
            float gone = (clock - end) / FadeSeconds;
            alpha = (byte)(Alpha * (1f - MathF.Min(1f, gone)));
            return gone < 1f;
        }
        int k = Last(clock);
        at = _at[k];
        if (_clock[k] < clock && k + 1 < _clock.Length && _stretch[k + 1] == _stretch[k])
        {
            float f = (clock - _clock[k]) / (_clock[k + 1] - _clock[k]);
            at = Vector2.Lerp(_at[k], _at[k + 1], f);
        }
        int s = _stretch[k];
        float shown = s == 0 ? 1f : MathF.Min(1f, (clock - _clock[s]) / FadeSeconds);
        alpha = (byte)(Alpha * shown);
        return true;
    }

    /// <summary>The last place whose clock is at or before <paramref name="clock"/> (the first
    /// when none is).</summary>
    private int Last(float clock)
    {
        int lo = 0, hi = _clock.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_clock[mid] <= clock)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }
}
