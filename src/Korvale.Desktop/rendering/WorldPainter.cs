/*
 * Paints one frame in three steps: it walks the object tree from the world's roots into reused
 * lists, sorts sprites and trails by sorting order, then draws them in that order with particle
 * effects last. Neighbouring sprites with a usable mesh go out together as a run, the others one
 * by one as textured rectangles. World units become pixels through the draw context, which also
 * receives the blending state and the draw counters. The lists are shared by these steps and hold
 * data only during a paint, so one paint must not start inside another.
 */
using System.Numerics;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera: every live, active sprite renderer and trail by
/// sorting order, then hierarchy order; particle effects on top. Nothing allocates once the
/// lists have grown to the scene's size.
/// </summary>
public sealed class WorldPainter
{
    private readonly List<DrawItem> _items = new();
    /// <summary>
    /// Kept apart from the sorted items, so effects have no sorting order and are drawn in
    /// hierarchy order over everything else.
    /// </summary>
    private readonly List<ParticleEffect> _effects = new();
    private int _seq;

    /// <summary>Sprites drawn last frame (after culling).</summary>
    public int SpritesDrawn { get; private set; }

    public void Paint(World world, DrawContext ctx)
    {
        _items.Clear();
        _effects.Clear();
        _seq = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
        SortStable(_items);
        SpritesDrawn = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Sprite != null && Meshed(item.Sprite, ctx) != null)
            {
                // The run returns the index after its last item, and the loop's own increment
                // follows, hence the minus one. A run holds at least its first item, so the loop
                // moves forward.
                i = DrawMeshedRun(i, ctx) - 1;
            }
            else if (item.Sprite != null)
            {
                DrawSprite(item.Sprite, ctx);
            }
            else if (item.Trail != null)
            {
                DrawTrail(item.Trail, ctx);
            }
        }
        for (int i = 0; i < _effects.Count; i++)
        {
            DrawParticles(_effects[i], ctx);
        }
        // Emptying the lists again drops the references to this frame's components while keeping
        // the capacity for the next frame.
        _items.Clear();
        _effects.Clear();
    }

    private void Collect(SceneObject o)
    {
        // Returning here skips the whole subtree, so children of an inactive or destroyed object,
        // or of one with a RectTransform, are not visited either.
        if (!o.activeSelf || o.IsDestroyed || o.transform is RectTransform)
        {
            return;
        }
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null && sr.enabled && sr.sprite != null)
        {
            // The sprite is added before the trail of the same object, and a parent before its
            // children, so at equal sorting orders the later one is drawn on top.
            _items.Add(new DrawItem(sr.sortingOrder, _seq++, sr, null));
        }
        var tr = o.GetComponent<TrailRenderer>();
        // A trail is drawn as segments between neighbouring points, so fewer than two points give
        // nothing to draw.
        if (tr != null && tr.enabled && tr.PointCount >= 2)
        {
            _items.Add(new DrawItem(tr.sortingOrder, _seq++, null, tr));
        }
        var pe = o.GetComponent<ParticleEffect>();
        if (pe != null && pe.enabled && pe.AliveCount > 0)
        {
            _effects.Add(pe);
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i).sceneObject);
        }
    }

    private void DrawSprite(SpriteRenderer sr, DrawContext ctx)
    {
        var sprite = sr.sprite!;
        var t = sr.transform;
        var pos = t.position;
        var scale = t.lossyScale;
        float ppu = ctx.PixelsPerUnit;
        var ws = sprite.worldSize;
        float w = ws.X * scale.X * ppu, h = ws.Y * scale.Y * ppu;
        // A zero size has no area to draw, and leaving here also keeps a zero scale from being
        // reported to the texture store.
        if (w == 0 || h == 0)
        {
            return;
        }
        // A negative scale mirrors the picture, and on the horizontal axis it combines with flipX:
        // both together cancel out. The sizes are made positive only after their signs are read.
        bool flipX = sr.flipX ^ (w < 0), flipY = h < 0;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var p = ctx.WorldToPixel(new Vector2(pos.X, pos.Y));
        // With the pivot inside the picture, no corner lies farther from it than the diagonal,
        // which is at most w + h at any rotation. For 30 by 40 pixels the diagonal is 50 and the
        // reach 70, so nothing visible is culled.
        float reach = w + h;
        if (p.X < -reach || p.Y < -reach || p.X > ctx.Width + reach || p.Y > ctx.Height + reach)
        {
            return;
        }
        var tex = ctx.Textures.Get(sprite);
        ctx.Textures.DrawnAt(tex, MathF.Min(w / tex.Width, h / tex.Height));
        // The pivot mirrors with the picture: 0.25 from the left becomes 0.75 when flipped.
        // Vertically it counts up from the bottom while pixels count down from the top, so the
        // unflipped case is the one that subtracts.
        float px = flipX ? 1f - sprite.pivot.X : sprite.pivot.X;
        float py = flipY ? sprite.pivot.Y : 1f - sprite.pivot.Y;
        float rot = -t.rotation;
        // A negative source width or height makes raylib mirror the texture on that axis.
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
        var dst = new Rectangle(p.X, p.Y, w, h);
        bool opaque = tex.Opaque && sr.color.a == 255;
        // The rectangle tested for covering the screen is the unrotated one, from its top left
        // corner, so the test counts only when the rotation is a whole number of turns.
        ctx.PrepareDraw(opaque && rot % 360f == 0f && ctx.Covers(p.X - px * w, p.Y - py * h, w, h));
        ctx.SetOpaque(opaque);
        Raylib.DrawTexturePro(tex.Texture, src, dst, new Vector2(px * w, py * h), rot, DrawContext.Convert(sr.color));
        ctx.DrawCalls++;
        SpritesDrawn++;
    }

    /// <summary>The sprite's mesh when it is drawn through it: not when every picture is drawn
    /// whole, nor when it is drawn so small that filtering reads past the mesh's margin.</summary>
    private static SpriteMesh? Meshed(SpriteRenderer sr, DrawContext ctx)
    {
        var sprite = sr.sprite!;
        if (sprite.mesh == null || ctx.WholePictures)
        {
            return null;
        }
        var ws = sprite.worldSize;
        var scale = sr.transform.lossyScale;
        float w = MathF.Abs(ws.X * scale.X * ctx.PixelsPerUnit), h = MathF.Abs(ws.Y * scale.Y * ctx.PixelsPerUnit);
        // The axis shrunk the most decides: a 100 by 200 sprite drawn at 50 by 50 pixels has
        // scales 0.5 and 0.25, and 0.25 is compared with the limit.
        return MathF.Min(w / sprite.width, h / sprite.height) >= SpriteMesh.SmallestScale ? sprite.mesh : null;
    }

    /// <summary>
    /// Draws the meshed sprites that follow one another at one sorting order from item
    /// <paramref name="start"/>: first every opaque strip with blending off, then every other
    /// strip blended, so the run changes the blending state twice however many pieces it holds.
    /// Returns the index after the run.
    /// </summary>
    private int DrawMeshedRun(int start, DrawContext ctx)
    {
        int order = _items[start].Order, end = start;
        // A trail, an unmeshed sprite or another sorting order ends the run, since drawing past it
        // would break the order between the items.
        while (end < _items.Count && _items[end].Order == order && _items[end].Sprite is { } s && Meshed(s, ctx) != null)
        {
            end++;
        }
        ctx.PrepareDraw(false);
        // Hierarchy order holds within each pass, not across them: the opaque strips of the whole
        // run are down before its first blended strip.
        for (int pass = 0; pass < 2; pass++)
        {
            bool opaquePass = pass == 0;
            for (int i = start; i < end; i++)
            {
                var sr = _items[i].Sprite!;
                bool opaqueTint = sr.color.a == 255;
                if (!Place(sr, ctx, out var place, out var tex))
                {
                    continue;
                }
                var mesh = sr.sprite!.mesh!;
                var tint = DrawContext.Convert(sr.color);
                if (opaquePass && opaqueTint && mesh.OpaqueStrips.Count > 0)
                {
                    ctx.SetOpaque(true);
                    SpriteMeshPainter.Draw(tex.Texture, sr.sprite, mesh.OpaqueStrips, place, tint);
                }
                else if (!opaquePass)
                {
                    ctx.SetOpaque(false);
                    SpriteMeshPainter.Draw(tex.Texture, sr.sprite, mesh.Strips, place, tint);
                    // A translucent tint makes the opaque strips translucent too, so the first
                    // pass left them out and they are blended here.
                    if (!opaqueTint)
                    {
                        SpriteMeshPainter.Draw(tex.Texture, sr.sprite, mesh.OpaqueStrips, place, tint);
                    }
                    // Counted in the second pass only, which each visible sprite goes through
                    // once, so no sprite counts twice.
                    ctx.DrawCalls++;
                    ctx.TrimmedDraws++;
                    SpritesDrawn++;
                }
            }
        }
        return end;
    }

    /// <summary>Where a sprite lands on the screen, as <see cref="DrawSprite"/> puts it; false when it lies off screen.</summary>
    private static bool Place(SpriteRenderer sr, DrawContext ctx, out SpritePlacement place, out SpriteTexture tex)
    {
        // The size, flip, pivot and culling rules match those in DrawSprite. Change both together,
        // or a sprite will shift when it switches between mesh and rectangle.
        var sprite = sr.sprite!;
        var t = sr.transform;
        var pos = t.position;
        var scale = t.lossyScale;
        var ws = sprite.worldSize;
        float w = ws.X * scale.X * ctx.PixelsPerUnit, h = ws.Y * scale.Y * ctx.PixelsPerUnit;
        bool flipX = sr.flipX ^ (w < 0), flipY = h < 0;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var p = ctx.WorldToPixel(new Vector2(pos.X, pos.Y));
        float reach = w + h;
        place = default;
        tex = null!;
        if (w == 0 || h == 0 || p.X < -reach || p.Y < -reach || p.X > ctx.Width + reach || p.Y > ctx.Height + reach)
        {
            return false;
        }
        tex = ctx.Textures.Get(sprite);
        ctx.Textures.DrawnAt(tex, MathF.Min(w / tex.Width, h / tex.Height));
        float px = flipX ? 1f - sprite.pivot.X : sprite.pivot.X;
        float py = flipY ? sprite.pivot.Y : 1f - sprite.pivot.Y;
        place = new SpritePlacement(p, new Vector2(px * w, py * h), w, h, flipX, flipY, -t.rotation);
        return true;
    }

    private static void DrawTrail(TrailRenderer tr, DrawContext ctx)
    {
        int n = tr.PointCount;
        // A trail time of zero or less would break the division by it below, so one second stands
        // in.
        float life = tr.time > 0 ? tr.time : 1f;
        ctx.PrepareDraw(false);
        ctx.SetOpaque(false);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Vector2 prevL = default, prevR = default;
        Color prevC = default;
        for (int i = 0; i < n; i++)
        {
            var (pos, age) = tr.GetPoint(i);
            // Neighbour indices are clamped to the ends, so the first and last points take their
            // direction from their single segment and inner points from both sides, which smooths
            // the joints.
            var (next, _) = tr.GetPoint(Math.Min(i + 1, n - 1));
            var (prev, _) = tr.GetPoint(Math.Max(i - 1, 0));
            float f = Math.Clamp(age / life, 0f, 1f);
            float width = (tr.startWidth + (tr.endWidth - tr.startWidth) * f) * ctx.PixelsPerUnit;
            var c = Lerp(tr.startColor, tr.endColor, f);
            var a = ctx.WorldToPixel(pos);
            var dir = ctx.WorldToPixel(next) - ctx.WorldToPixel(prev);
            float len = dir.Length();
            // The direction turned by a quarter and scaled to length one. Points that coincide
            // give no direction, and a fixed normal avoids dividing by zero.
            var normal = len > 1e-4f ? new Vector2(-dir.Y, dir.X) / len : new Vector2(0, 1);
            var l = a + normal * (width / 2f);
            var r = a - normal * (width / 2f);
            if (i > 0)
            {
                // Makes room for the six vertices of this segment before any is sent, so a full
                // batch is not flushed in the middle of a triangle.
                Rlgl.CheckRenderBatchLimit(6);
                // Two triangles fill the segment between the previous edge pair and this one. Each
                // end keeps its own colour, so the fade is interpolated along the trail.
                Vertex(prevL, prevC);
                Vertex(prevR, prevC);
                Vertex(r, c);
                Vertex(prevL, prevC);
                Vertex(r, c);
                Vertex(l, c);
            }
            prevL = l;
            prevR = r;
            prevC = c;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        ctx.DrawCalls++;
    }

    private static void DrawParticles(ParticleEffect pe, DrawContext ctx)
    {
        float s = pe.size * ctx.PixelsPerUnit;
        float life = pe.lifetime > 0 ? pe.lifetime : 1f;
        ctx.PrepareDraw(false);
        ctx.SetOpaque(false);
        for (int i = 0; i < pe.AliveCount; i++)
        {
            ref readonly var p = ref pe.GetParticle(i);
            var at = ctx.WorldToPixel(p.Position);
            // Positions are particle centres. A square's corner is about 0.71 of its side from the
            // centre, so a margin of one full side covers any rotation.
            if (at.X < -s || at.Y < -s || at.X > ctx.Width + s || at.Y > ctx.Height + s)
            {
                continue;
            }
            float fade = 1f - Math.Clamp(p.Age / life, 0f, 1f);
            var c = p.Color;
            // Alpha stays full for the first two thirds of the lifetime, then falls to zero. At
            // three quarters, fade is 0.25, times 3 is 0.75, and an alpha of 200 becomes 150.
            var colour = new Color(c.r, c.g, c.b, (byte)(c.a * Math.Min(1f, fade * 3f)));
            // The origin of half a side centres the square on its position and turns it about its
            // middle. The angle goes from radians to the degrees raylib takes.
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, s, s), new Vector2(s / 2f, s / 2f), -p.Angle * (180f / MathF.PI), colour);
        }
        ctx.DrawCalls++;
    }

    private static void Vertex(Vector2 p, Color c)
    {
        // The colour is set first because rlgl gives each vertex the colour current when it is
        // sent.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The caller clamps t to 0 to 1, which keeps each channel within a byte; fractions are cut
    /// off. From 200 to 100 at 0.5 gives 150.
    /// </summary>
    private static Color Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t),
        (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    /// <summary>
    /// One sortable entry, holding either a sprite or a trail with the other null; Paint picks the
    /// drawing method by which is set.
    /// </summary>
    private readonly record struct DrawItem(int Order, int Seq, SpriteRenderer? Sprite, TrailRenderer? Trail);

    /// <summary>Insertion sort by sorting order; equal orders keep hierarchy order. Scenes are
    /// mostly in order already, and List.Sort would allocate a comparison delegate per call.</summary>
    private static void SortStable(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            // Strictly greater, so equal orders are not moved past each other. Orders 0, 2, 1
            // shift only the 2, and a list already in order takes one comparison per item.
            while (j >= 0 && items[j].Order > x.Order)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }
}
