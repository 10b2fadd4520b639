namespace Korvale.Recording.Codec;

/// <summary>
/// Pointer coordinates on the engine's grid of 1/16 pixel. A coordinate v is on the grid when
/// v = n / 16 for an integer n with |n| ≤ 2^24 (where every such float is exact) and n / 16
/// gives back v's bits (so −0 is not on the grid: it is kept as raw bits).
/// </summary>
internal static class Sixteenths
{
    public const int MaxMagnitude = 1 << 24;

    public static float ToPixels(long n) => n / 16f;

    public static bool TryFrom(float v, out int n)
    {
        n = 0;
        float scaled = v * 16f;
        if (!float.IsFinite(scaled) || MathF.Abs(scaled) > MaxMagnitude || scaled != MathF.Truncate(scaled))
        {
            return false;
        }
        n = (int)scaled;
        return BitConverter.SingleToInt32Bits(ToPixels(n)) == BitConverter.SingleToInt32Bits(v);
    }
}
