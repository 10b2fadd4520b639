namespace Korvale.Recording.Codec;

/// <summary>Signed to unsigned so that small magnitudes of either sign make small varints:
/// 0, -1, 1, -2, 2 ... become 0, 1, 2, 3, 4 ...</summary>
internal static class ZigZag
{
    public static ulong Encode(long v) => (ulong)((v << 1) ^ (v >> 63));

    public static long Decode(ulong u) => (long)(u >> 1) ^ -(long)(u & 1);
}
