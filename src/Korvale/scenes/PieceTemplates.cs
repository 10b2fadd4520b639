using System.Numerics;
using Korvale.Art;
using Korvale.Engine;
using Korvale.Run;

namespace Korvale.Scenes;

/// <summary>
/// The 21 path-piece templates: entry i of pool p is a corridor from the lane of pool p at its
/// bottom to the lane of the pool it leads to at its top. Each piece's root carries the one body
/// tagged "Path" (its edge regions) and the inner strip's sprite; its first child draws the outer
/// edge; children 1 to 3 are respawn points on the corridor's centre line.
/// </summary>
internal static class PieceTemplates
{
    /// <summary>Number of entries drawn from each pool.</summary>
    public static readonly int[] PoolSizes = { 5, 4, 4, 4, 4 };

    /// <summary>Heights of the respawn points (children 1, 2, 3) on the centre line. Child 1 serves
    /// crashes at or below world height 0, where the player keeps near the bottom of the view:
    /// high on the piece, so the revived player stands on screen wherever the piece was touched.
    /// Child 2 serves crashes above 0, near the top of the view: low on the piece.</summary>
    public static readonly float[] RespawnHeights = { 2.5f, 0.3f, 1.4f };

    /// <summary>Builds pools[p][i] for the five pools, in pool order.</summary>
    public static List<SceneObject>[] Build()
    {
        var pools = new List<SceneObject>[5];
        for (int p = 0; p < 5; p++)
        {
            pools[p] = new List<SceneObject>();
            for (int i = 0; i < PoolSizes[p]; i++)
            {
                pools[p].Add(Piece(new PieceGeometry(p, GamePlay.NextPool(p, i)), $"Piece {p}.{i}"));
            }
        }
        return pools;
    }

    private static SceneObject Piece(PieceGeometry g, string name)
    {
        var root = new SceneObject(name) { tag = "Path" };
        var inner = root.AddComponent<SpriteRenderer>();
        inner.sprite = PiecePainter.PieceInner(g);
        inner.sortingOrder = 2;
        root.AddComponent<Body>().bodyType = BodyType.Static;
        var walls = root.AddComponent<PolygonCollider>();
        foreach (var quad in g.EdgeQuads())
        {
            walls.AddConvex(quad);
        }
        root.Attach(new PieceShape { Geometry = g });

        var edge = root.AddChild("Edge");
        var outer = edge.AddComponent<SpriteRenderer>();
        outer.sprite = PiecePainter.PieceOuter(g);
        outer.sortingOrder = 1;

        for (int k = 0; k < RespawnHeights.Length; k++)
        {
            float y = RespawnHeights[k];
            root.AddChild($"Respawn {k + 1}").transform.localPosition = new Vector3(g.CenterX(y), y, 0);
        }
        return root;
    }
}
