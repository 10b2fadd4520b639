/*
 * Checks the two conversions that decide whether a value fits a short form: Microseconds.TryFrom
 * for frame times and Sixteenths.TryFrom for positions. Each has values that must give an exact
 * integer and values that must be refused. Both refuse −0, because the integer 0 would bring back
 * +0 and lose the sign bit.
 */
using Korvale.Recording.Codec;

namespace Korvale.Tests.Recording;

/// <summary>Which values take the short forms. A value wrongly sent to the raw form still
/// round-trips, so only these (and the size figures) show a short form that stopped working.</summary>
public class ValueEncodingTests
{
    [Theory]
    [InlineData(16_667)]
    [InlineData(0)]
    [InlineData(6_944)]
    [InlineData(-500_000)]
    [InlineData(1_000_000_000)]
    public void WholeMicrosecondsAreFound(int k)
    {
        float dt = (float)(k / 1e6);
        Assert.True(Microseconds.TryFrom(dt, out int found));
        Assert.Equal(k, found);
    }

    /// <summary>
    /// 3000 s is a whole number of microseconds, but 3,000,000,000 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(3000f)]
    public void OtherFrameTimesAreNotWholeMicroseconds(float dt) => Assert.False(Microseconds.TryFrom(dt, out _));

    /// <summary>
    /// One float step here is about 0.002 µs, so rounding to the nearest microsecond is not enough;
    /// the bits must match.
    /// </summary>
    [Fact]
    public void OneStepOffAWholeMicrosecondIsNot()
    {
        float dt = (float)(16_667 / 1e6);
        Assert.False(Microseconds.TryFrom(MathF.BitIncrement(dt), out _));
        Assert.False(Microseconds.TryFrom(MathF.BitDecrement(dt), out _));
    }

    [Theory]
    [InlineData(12.0625f, 193)]
    [InlineData(0f, 0)]
    [InlineData(-3.5f, -56)]
    [InlineData(719.9375f, 11_519)]
    [InlineData(1_048_576f, 1 << 24)]
    [InlineData(-1_048_576f, -(1 << 24))]
    public void SixteenthsOfAPixelAreFound(float v, int n)
    {
        Assert.True(Sixteenths.TryFrom(v, out int found));
        Assert.Equal(n, found);
    }

    /// <summary>
    /// 1,048,577 × 16 = 16,777,232 is whole but exceeds 2^24 = 16,777,216.
    /// </summary>
    [Theory]
    [InlineData(1 / 32f)]
    [InlineData(100.3f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(1_048_577f)]
    [InlineData(float.MaxValue)]
    public void OtherPositionsAreOffTheGrid(float v) => Assert.False(Sixteenths.TryFrom(v, out _));
}
