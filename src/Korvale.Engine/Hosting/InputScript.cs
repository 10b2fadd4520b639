using System.Globalization;
using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A recorded session of finger input, one event per line: <c>FRAME down|move|up X Y</c>, X and
/// Y in virtual-screen pixels with the origin at the top left; <c>#</c> starts a comment; frames
/// never go backwards. Events of frame F are delivered on frame F (the first frame is 1).
/// </summary>
public sealed class InputScript
{
    private readonly List<(long frame, PointerEvent e)> _events;
    private int _next;

    private InputScript(List<(long, PointerEvent)> events) => _events = events;

    public int Count => _events.Count;

    /// <summary>The last frame that carries an event, or 0.</summary>
    public long LastFrame => _events.Count == 0 ? 0 : _events[^1].frame;

    public static InputScript Parse(string text, int screenWidth, int screenHeight)
    {
        var events = new List<(long, PointerEvent)>();
        long lastFrame = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4)
            {
                throw new InputScriptException(lineNo, "expected 'FRAME down|move|up X Y'");
            }
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            {
                throw new InputScriptException(lineNo, $"bad frame number '{parts[0]}'");
            }
            if (frame < lastFrame)
            {
                throw new InputScriptException(lineNo, $"frame {frame} comes after frame {lastFrame}");
            }
            var kind = parts[1].ToLowerInvariant() switch
            {
                "down" => PointerEventKind.Down,
                "move" => PointerEventKind.Move,
                "up" => PointerEventKind.Up,
                _ => throw new InputScriptException(lineNo, $"unknown event '{parts[1]}'"),
            };
            if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                throw new InputScriptException(lineNo, "bad coordinates");
            }
            if (x < 0 || y < 0 || x >= screenWidth || y >= screenHeight)
            {
                throw new InputScriptException(lineNo, $"point ({x}, {y}) is outside the {screenWidth}x{screenHeight} screen");
            }
            lastFrame = frame;
            events.Add((frame, new PointerEvent(0, kind, new Vector2(x, screenHeight - y))));
        }
        return new InputScript(events);
    }

    public static InputScript Load(string path, int screenWidth, int screenHeight) =>
        Parse(File.ReadAllText(path), screenWidth, screenHeight);

    /// <summary>Queues the events of the coming frame (call before stepping it).</summary>
    public void Feed(TouchInput input, long frame)
    {
        while (_next < _events.Count && _events[_next].frame <= frame)
        {
            input.Push(_events[_next].e);
            _next++;
        }
    }
}
