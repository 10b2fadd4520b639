using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>Carries a piece's corridor shape, so the demo pilot can find the centre line.</summary>
public sealed class PieceShape : Component
{
    public PieceGeometry geometry = null!;

    /// <summary>The corridor's centre x in the world at a world height, if the piece spans it.</summary>
    public bool TryCenterAt(float worldY, out float worldX)
    {
        var bottom = transform.position;
        float local = worldY - bottom.Y;
        if (local < 0f || local > PieceGeometry.Height)
        {
            worldX = 0;
            return false;
        }
        worldX = bottom.X + geometry.CenterX(local);
        return true;
    }
}
