namespace Korvale.Recording.Codec;

/// <summary>
/// The guess for the next whole-microsecond frame time: the mean (truncated toward zero) of the
/// last eight such frame times, or of all of them before the eighth, and 0 before the first.
/// Jitter about a steady rate costs less against a mean than against the previous frame, whose
/// own jitter would add to it; a change of rate is followed within eight frames.
/// </summary>
internal sealed class MicrosecondPredictor
{
    private const int Window = 8;

    private readonly long[] _last = new long[Window];
    private long _sum;
    private int _seen;

    public long Guess => _seen == 0 ? 0 : _sum / Math.Min(_seen, Window);

    /// <summary>Takes the next frame time; a recording has far fewer than 2^31 frames.</summary>
    public void Add(long k)
    {
        int slot = _seen % Window;
        _sum += k - _last[slot];
        _last[slot] = k;
        _seen++;
    }
}
