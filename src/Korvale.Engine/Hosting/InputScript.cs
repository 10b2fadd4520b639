using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvale.Engine;

/// <summary>
/// A recorded session of finger input, one event per line: <c>FRAME down|move|up X Y</c>, X and
/// Y in virtual-screen pixels with the origin at the top left, <c>FRAME back</c> for the back
/// key (Esc) or <c>FRAME pause</c> for a pause request (the desktop's P key); <c>#</c> starts a
/// comment; frames never go backwards. Events of frame F are delivered on frame F (the first frame is 1).
/// A move while the finger is up moves the pointer without touching; the pointer also follows
/// the finger while it is down, and a lift takes it away (<see cref="Hover"/>).
/// The text is read in place, line by line, and each event is kept in 20 bytes, so a script
/// costs about its own size in memory.
/// </summary>
public sealed class InputScript
{
    private readonly Entry[] _events;
    private readonly int _screenHeight;
    private int _next;

    private InputScript(Entry[] events, int screenHeight)
    {
        _events = events;
        _screenHeight = screenHeight;
    }

    public int Count => _events.Length;

    /// <summary>Where the pointer is over the screen, for the buttons' hover and pressed shades,
    /// in screen pixels from the bottom left: the last move given while the finger was up, or
    /// the finger while it is down; null after a lift.</summary>
    public Vector2? Hover { get; private set; }

    /// <summary>The last frame that carries an event, or 0.</summary>
    public long LastFrame => _events.Length == 0 ? 0 : _events[^1].Frame;

    public static InputScript Parse(string text, int screenWidth, int screenHeight) =>
        Parse(text.AsSpan(), screenWidth, screenHeight);

    public static InputScript Parse(ReadOnlySpan<char> text, int screenWidth, int screenHeight)
    {
        // Sized once for the lines there are; comments and blank lines are trimmed off at the end.
        var events = new Entry[text.Count('\n') + 1];
        int kept = 0;
        long lastFrame = 0;
        int lineNo = 0;
        // One range more than a line may hold: a fifth field, if any, ends up in it. No
        // separators: any white space separates.
        Span<Range> fields = stackalloc Range[5];
        while (true)
        {
            lineNo++;
            int end = text.IndexOf('\n');
            var line = end >= 0 ? text[..end] : text;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            int count = line.SplitAny(fields, ReadOnlySpan<char>.Empty, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (count > 0)
            {
                var entry = ParseLine(line, fields[..count], lineNo, lastFrame, screenWidth, screenHeight);
                lastFrame = entry.Frame;
                events[kept++] = entry;
            }
            if (end < 0)
            {
                break;
            }
            text = text[(end + 1)..];
        }
        Array.Resize(ref events, kept);
        return new InputScript(events, screenHeight);
    }

    /// <summary>The kinds stored for <c>back</c> and <c>pause</c> lines, beside the pointer kinds.</summary>
    private const byte BackKind = byte.MaxValue;
    private const byte PauseKind = byte.MaxValue - 1;

    private static Entry ParseLine(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int lineNo, long lastFrame, int screenWidth, int screenHeight)
    {
        bool back = fields.Length == 2 && line[fields[1]].Equals("back", StringComparison.OrdinalIgnoreCase);
        bool pause = fields.Length == 2 && line[fields[1]].Equals("pause", StringComparison.OrdinalIgnoreCase);
        if (fields.Length != 4 && !back && !pause)
        {
            throw new InputScriptException(lineNo, "expected 'FRAME down|move|up X Y', 'FRAME back' or 'FRAME pause'");
        }
        var frameText = line[fields[0]];
        if (!long.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
        {
            throw new InputScriptException(lineNo, $"bad frame number '{frameText}'");
        }
        if (frame < lastFrame)
        {
            throw new InputScriptException(lineNo, $"frame {frame} comes after frame {lastFrame}");
        }
        if (back || pause)
        {
            return new Entry(frame, 0f, 0f, back ? BackKind : PauseKind);
        }
        var kindText = line[fields[1]];
        var kind = kindText.Equals("down", StringComparison.OrdinalIgnoreCase) ? PointerEventKind.Down
            : kindText.Equals("move", StringComparison.OrdinalIgnoreCase) ? PointerEventKind.Move
            : kindText.Equals("up", StringComparison.OrdinalIgnoreCase) ? PointerEventKind.Up
            : throw new InputScriptException(lineNo, $"unknown event '{kindText}'");
        if (!float.TryParse(line[fields[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(line[fields[3]], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new InputScriptException(lineNo, "bad coordinates");
        }
        if (x < 0 || y < 0 || x >= screenWidth || y >= screenHeight)
        {
            throw new InputScriptException(lineNo, $"point ({x}, {y}) is outside the {screenWidth}x{screenHeight} screen");
        }
        return new Entry(frame, x, y, (byte)kind);
    }

    /// <summary>Queues the events of the coming frame (call before stepping it).</summary>
    public void Feed(TouchInput input, long frame)
    {
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next];
            if (e.Kind == BackKind)
            {
                input.PushBack();
            }
            else if (e.Kind == PauseKind)
            {
                input.PushPause();
            }
            else
            {
                var kind = (PointerEventKind)e.Kind;
                var at = new Vector2(e.X, _screenHeight - e.Y);
                input.Push(new PointerEvent(0, kind, at));
                Hover = kind == PointerEventKind.Up ? null : at;
            }
            _next++;
        }
    }

    /// <summary>One event as written: its frame, the point from the top left and the kind.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly record struct Entry(long Frame, float X, float Y, byte Kind);
}
