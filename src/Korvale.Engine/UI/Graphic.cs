namespace Korvale.Engine;

/// <summary>Base of the drawn widgets: a colour and whether the widget catches touches.</summary>
public abstract class Graphic : Component
{
    public Color32 color { get; set; } = Color32.White;

    /// <summary>Touches over this widget count as "over a widget" and do not reach the game.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => sceneObject.rectTransform;

    /// <summary>The screen this widget belongs to (resolved when enabled).</summary>
    public Screen? screen { get; private set; }

    /// <summary>Drawn and hit-testable: enabled, active and on a shown screen.</summary>
    public bool IsShown => enabled && !IsDestroyed && sceneObject.activeInHierarchy && screen is { enabled: true } s && s.sceneObject.activeInHierarchy;

    protected internal override void OnEnable()
    {
        screen = sceneObject.rectTransform.Screen;
        world.Ui.AddGraphic(this);
    }

    protected internal override void OnDisable() => world.Ui.RemoveGraphic(this);

    protected internal override void OnCloned() => screen = null;
}
