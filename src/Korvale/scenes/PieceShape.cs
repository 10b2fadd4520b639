using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>Carries a piece's corridor shape, so the demo pilot can find the centre line.</summary>
public sealed class PieceShape : Component
{
    public PieceGeometry Geometry { get; set; } = null!;

    /// <summary>How far a world height lies outside this piece's span (0 inside).</summary>
    public float DistanceOutside(float worldY)
    {
        float local = worldY - transform.position.Y;
        return local < 0f ? -local : local > PieceGeometry.Height ? local - PieceGeometry.Height : 0f;
    }

    /// <summary>The corridor's centre x in the world at a world height, clamped to the piece.</summary>
    public float CenterAtClamped(float worldY)
    {
        var bottom = transform.position;
        return bottom.X + Geometry.CenterX(worldY - bottom.Y);
    }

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
        worldX = bottom.X + Geometry.CenterX(local);
        return true;
    }
}
