using Korvale.Engine;

namespace Korvale.Platform;

/// <summary>Finds an overlay a platform service has open over the game.</summary>
public static class DismissibleOverlays
{
    /// <summary>The first open overlay among the world's root objects, or null.</summary>
    public static IDismissibleOverlay? FindOpen(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<IDismissibleOverlay>() is { IsOpen: true } open)
            {
                return open;
            }
        }
        return null;
    }
}
