namespace Korvale.Engine;

/// <summary>
/// A button: a click is a touch that begins and ends over its rectangle while it is shown and
/// enabled for input. The pressed button holds the input selection until the finger lifts.
/// </summary>
public sealed class Button : Component
{
    public ClickEvent onClick { get; private set; } = new();

    /// <summary>Enabled for input.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether a finger is pressing this button now.</summary>
    public bool IsPressed => sceneObject.world != null && world.Ui.IsPressing(this);

    public RectTransform rectTransform => sceneObject.rectTransform;

    /// <summary>Shown (its object active, its screen enabled) and enabled for input.</summary>
    public bool IsClickable
    {
        get
        {
            if (!interactable || !enabled || IsDestroyed || !sceneObject.activeInHierarchy)
            {
                return false;
            }
            var s = rectTransform.Screen;
            return s != null && s.enabled && s.sceneObject.activeInHierarchy;
        }
    }

    /// <summary>Presses the button as a click would (for the game's own keyboard paths and tests).</summary>
    public void Click()
    {
        if (IsClickable)
        {
            onClick.Invoke();
        }
    }

    protected internal override void OnCloned() => onClick = onClick.CopyForClone();
}
