namespace Korvale.Recording.Codec;

/// <summary>
/// Frame times that are a whole number of microseconds. A float dt is "µs-exact" when
/// (float)(k / 1e6) for an integer k gives back its bits; such a dt is stored as k. The double
/// division and the rounding to float are IEEE operations, exact to the bit on every runtime, so
/// the decoder recomputes the same bits.
/// </summary>
internal static class Microseconds
{
    public static float ToSeconds(long k) => (float)(k / 1e6);

    public static bool TryFrom(float dt, out int k)
    {
        k = 0;
        if (!float.IsFinite(dt))
        {
            return false;
        }
        double us = Math.Round(dt * 1e6);
        if (us < int.MinValue || us > int.MaxValue)
        {
            return false;
        }
        k = (int)us;
        return BitConverter.SingleToInt32Bits(ToSeconds(k)) == BitConverter.SingleToInt32Bits(dt);
    }
}
