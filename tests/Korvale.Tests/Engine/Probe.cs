/*
 * Turns each lifecycle callback into a labelled journal line, so that tests can compare the order
 * of callbacks across several components sharing one list.
 */
using Korvale.Engine;

namespace Korvale.Tests.Engine;

/// <summary>A component that writes every step it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Must be set before the first callback arrives, because they all add to it without a null
    /// check.
    /// </summary>
    public List<string> Journal = null!;
    public string Label = "";
    public Action<Probe>? OnFrameAction;

    protected internal override void OnCreate()
    {
        Journal.Add($"create {Label}");
    }

    protected internal override void OnEnable() => Journal.Add($"enable {Label}");
    protected internal override void OnFirstFrame() => Journal.Add($"first {Label}");

    protected internal override void OnFrame()
    {
        Journal.Add($"frame {Label}");
        // Runs after the frame line is written, so lines the action causes come after it.
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add($"disable {Label}");
    protected internal override void OnDestroy() => Journal.Add($"destroy {Label}");
}
