namespace Korvale.Engine;

/// <summary>
/// The platform log: plain text lines at one level. Sinks are attached by the host
/// (standard error and a file on the desktop, a list in tests).
/// </summary>
public sealed class EngineLog
{
    private readonly List<Action<string>> _sinks = new();

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void RemoveSink(Action<string> sink) => _sinks.Remove(sink);

    public void Line(string text)
    {
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i](text);
        }
    }
}
