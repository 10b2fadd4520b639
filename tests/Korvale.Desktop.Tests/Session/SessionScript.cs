using System.Globalization;
using System.Text;

namespace Korvale.Desktop.Tests.Session;

/// <summary>
/// Writes an input script for <c>korvale --input-script</c>: taps and sideways drags of the one
/// finger at given frames, in virtual-screen pixels from the top left. Points can be given as
/// the anchor fractions the layouts place widgets by (x from the left, y from the bottom).
/// </summary>
internal sealed class SessionScript(int width, int height)
{
    /// <summary>Frames between a tap's press and its release (raylib loses both in one frame).</summary>
    public const int TapFrames = 3;

    /// <summary>A drag moves the finger every this many frames.</summary>
    public const int DragPitch = 2;

    private readonly StringBuilder _text = new();
    private long _last;

    /// <summary>The pixel at anchor fractions of the screen.</summary>
    public (int x, int y) At(float fx, float fy) =>
        ((int)MathF.Round(fx * width), (int)MathF.Round((1f - fy) * height));

    public SessionScript Comment(string text)
    {
        _text.Append("# ").Append(text).Append('\n');
        return this;
    }

    /// <summary>Press at <paramref name="frame"/>, release <see cref="TapFrames"/> frames later.</summary>
    public SessionScript Tap(long frame, (int x, int y) at, string what)
    {
        Comment(what);
        Line(frame, "down", at);
        Line(frame + TapFrames, "up", at);
        return this;
    }

    /// <summary>Press at <paramref name="from"/>, slide sideways to <paramref name="toX"/> by
    /// <paramref name="step"/> pixels every <see cref="DragPitch"/> frames, hold, then lift.</summary>
    public SessionScript DragSideways(long frame, (int x, int y) from, int toX, int step, string what)
    {
        Comment(what);
        Line(frame, "down", from);
        int dir = Math.Sign(toX - from.x);
        long f = frame;
        int x = from.x;
        while (x != toX)
        {
            x = dir > 0 ? Math.Min(toX, x + step) : Math.Max(toX, x - step);
            f += DragPitch;
            Line(f, "move", (x, from.y));
        }
        Line(f + 10, "up", (toX, from.y));
        return this;
    }

    /// <summary>The last frame that carries an event.</summary>
    public long LastFrame => _last;

    public override string ToString() => _text.ToString();

    private void Line(long frame, string kind, (int x, int y) at)
    {
        if (frame < _last)
        {
            throw new InvalidOperationException($"frame {frame} comes after frame {_last}");
        }
        _last = frame;
        _text.Append(string.Create(CultureInfo.InvariantCulture, $"{frame} {kind} {at.x} {at.y}\n"));
    }
}
