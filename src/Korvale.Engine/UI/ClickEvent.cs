namespace Korvale.Engine;

/// <summary>The click handlers of a button, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private List<Action> _handlers = new();

    public int Count => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);

    /// <summary>Removes one registration of the handler (the latest one).</summary>
    public void RemoveListener(Action handler)
    {
        int i = _handlers.LastIndexOf(handler);
        if (i >= 0)
        {
            _handlers.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _handlers.Clear();

    public bool Contains(Action handler) => _handlers.Contains(handler);

    /// <summary>Calls every handler registered when the click began.</summary>
    public void Invoke()
    {
        if (_handlers.Count == 0)
        {
            return;
        }
        var snapshot = _handlers.ToArray();
        foreach (var h in snapshot)
        {
            h();
        }
    }

    internal ClickEvent CopyForClone() => new() { _handlers = new List<Action>(_handlers) };
}
