/*
 * Compares two recordings field by field, so the assertion that fails shows which field differs.
 * Same is the way in; Bits and Key first turn floats into integers, because float equality takes 0
 * and −0 for the same value.
 */
using Korvale.Recording;

namespace Korvale.Tests.Recording;

/// <summary>Equality of recordings to the bit: floats and doubles are compared by their bits,
/// so that −0, NaN payloads and subnormals count.</summary>
internal static class RecordingAssert
{
    public static void Same(RunRecording expected, RunRecording actual)
    {
        Assert.Equal(expected.FormatVersion, actual.FormatVersion);
        Assert.Equal(expected.GameVersion, actual.GameVersion);
        // Zeroing Time on both sides leaves this line to compare the other start fields; the time
        // follows by its bits.
        Assert.Equal(expected.Start with { Time = 0 }, actual.Start with { Time = 0 });
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.Start.Time), BitConverter.DoubleToInt64Bits(actual.Start.Time));
        Assert.Equal(Bits(expected.FrameTimes), Bits(actual.FrameTimes));
        Assert.Equal(expected.Pointers.Select(Key), actual.Pointers.Select(Key));
        Assert.Equal(expected.BackPresses, actual.BackPresses);
        Assert.Equal(expected.PauseRequests, actual.PauseRequests);
        Assert.Equal(expected.Answers, actual.Answers);
        Assert.Equal(expected.Checks, actual.Checks);
        Assert.Equal(expected.Outcome.Score, actual.Outcome.Score);
        // Assert.Equal goes through these lists element by element, so separate lists holding the
        // same frames pass.
        Assert.Equal(expected.Outcome.Crashes, actual.Outcome.Crashes);
        Assert.Equal(expected.Outcome.Revives, actual.Outcome.Revives);
        Assert.Equal(expected.Outcome.Pauses, actual.Outcome.Pauses);
        Assert.Equal(expected.Outcome.Resumes, actual.Outcome.Resumes);
    }

    private static int[] Bits(float[] values) => values.Select(BitConverter.SingleToInt32Bits).ToArray();

    /// <summary>
    /// Only what is put in this tuple is compared: a field added to RecordedPointer must be added
    /// here too, or a difference in it goes unseen.
    /// </summary>
    private static (int, int, int, int, int) Key(RecordedPointer p) =>
        (p.Frame, (int)p.Kind, p.Finger, BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y));
}
