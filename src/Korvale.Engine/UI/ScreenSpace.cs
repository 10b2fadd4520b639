namespace Korvale.Engine;

public enum ScreenSpace
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    Overlay,

    /// <summary>Placed in the camera's view: one canvas height spans the camera's view height,
    /// and the screen is drawn behind the world.</summary>
    Camera,
}
