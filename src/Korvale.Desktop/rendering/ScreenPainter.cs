/*
 * Walks a screen's object tree depth first and turns each shown image and label into raylib draws.
 * Paint stores the screen and context in fields that the helpers read, so they work only during a
 * Paint call, and Lit has to be set before it. PixelRect brings both kinds of screen to top-left
 * pixels, after which DrawImage picks a plain, cropped, radial or sliced draw and DrawLabel uses a
 * cached text layout. Those layouts outlive the frame, which is how TryGetDrawnText can answer
 * afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvale.Engine;
using Raylib_cs;
using Image = Korvale.Engine.Image;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Draws one screen's widgets in hierarchy order: images (simple, sliced, filled, aspect-kept,
/// or a solid rectangle without a sprite) and text labels. Rectangles come from
/// <see cref="RectTransform.OutputCorners"/>: pixels for overlay screens, world units for
/// camera-space screens, which go through the camera.
/// </summary>
public sealed class ScreenPainter
{
    /// <summary>
    /// Keyed weakly by label, so the table does not keep a label alive and its layout goes when the
    /// label is collected.
    /// </summary>
    private readonly ConditionalWeakTable<TextLabel, TextLayout> _layouts = new();
    /// <summary>
    /// Scratch points for DrawRadial, reused to avoid allocating. At most six are filled: the
    /// start, four corners and the end.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[8];
    private Screen _screen = null!;
    private DrawContext _ctx = null!;
    /// <summary>
    /// Factor for the images being visited: 1 except inside the lit button's subtree.
    /// </summary>
    private float _shade = 1f;

    /// <summary>The button whose pictures are shaded in this frame, and the factor (<see cref="ButtonShade"/>).</summary>
    public (Button? Button, float Factor) Lit { get; set; } = (null, 1f);

    public void Paint(Screen screen, DrawContext ctx)
    {
        _screen = screen;
        _ctx = ctx;
        Visit(screen.sceneObject);
    }

    /// <summary>
    /// Draws an object's own image, then its label, then its children in order, so children and
    /// later siblings land on top. An inactive or destroyed object drops its whole subtree, while a
    /// hidden image or label drops only itself.
    /// </summary>
    private void Visit(SceneObject o)
    {
        if (!o.activeSelf || o.IsDestroyed)
        {
            return;
        }
        bool lit = Lit.Button is { } b && ReferenceEquals(b.sceneObject, o);
        if (lit)
        {
            // Stays set while the children are visited, so pictures nested in the button are
            // shaded too; labels ignore it. Only one object can match, so going back to 1
            // afterwards is enough and no stack is needed.
            _shade = Lit.Factor;
        }
        var img = o.GetComponent<Image>();
        if (img != null && img.IsShown)
        {
            DrawImage(img);
        }
        var label = o.GetComponent<TextLabel>();
        if (label != null && label.IsShown && label.text.Length > 0)
        {
            DrawLabel(label);
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Visit(t.GetChild(i).sceneObject);
        }
        if (lit)
        {
            _shade = 1f;
        }
    }

    /// <summary>A rectangle in virtual-screen pixels, origin top left.</summary>
    private Rectangle PixelRect(RectTransform r)
    {
        var (min, max) = r.OutputCorners();
        if (_screen.renderSpace == ScreenSpace.Camera)
        {
            // World y points up and pixel y down, so the rectangle's top comes from max and its
            // bottom from min.
            var a = _ctx.WorldToPixel(min);
            var b = _ctx.WorldToPixel(max);
            return new Rectangle(a.X, b.Y, b.X - a.X, a.Y - b.Y);
        }
        // Overlay corners are already pixels but count y from the bottom. On a 1080-high screen,
        // corners at y 100 and 300 give a top of 780 and a height of 200.
        return new Rectangle(min.X, _ctx.Height - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Pixels per canvas unit for this rectangle (all scales included).</summary>
    private float PixelsPerCanvasUnit(RectTransform r, Rectangle px)
    {
        // Compares the drawn height with the canvas height: 50 units drawn 100 pixels high give 2.
        // Width stands in when the height is near zero, and the screen's own factor when both are,
        // which avoids dividing by zero.
        var size = r.size;
        if (size.Y > 1e-4f)
        {
            return px.Height / size.Y;
        }
        if (size.X > 1e-4f)
        {
            return px.Width / size.X;
        }
        return _screen.scaleFactor;
    }

    private void DrawImage(Image img)
    {
        var rect = PixelRect(img.rectTransform);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var tint = DrawContext.Convert(img.color);
        if (_shade != 1f)
        {
            tint = ButtonShade.Apply(tint, _shade);
        }
        if (img.sprite == null)
        {
            if (img.type == ImageType.Filled)
            {
                // With no sprite there is no radial drawing, so a radial fill is shown as a
                // vertical one.
                rect = CropFilled(rect, img.fillMethod == FillMethod.Radial360 ? FillMethod.Vertical : img.fillMethod, img.fillAmount);
            }
            if (!_ctx.Shows(rect))
            {
                return;
            }
            bool solid = img.color.a == 255;
            _ctx.PrepareDraw(solid && _ctx.Covers(rect.X, rect.Y, rect.Width, rect.Height));
            _ctx.SetOpaque(solid);
            Raylib.DrawRectangleRec(rect, tint);
            _ctx.DrawCalls++;
            return;
        }
        var sprite = img.sprite;
        var tex = _ctx.Textures.Get(sprite);
        // Both the texture and the image's alpha must be opaque; a tint with alpha below 255 makes
        // even an opaque texture count as see-through.
        bool opaque = tex.Opaque && img.color.a == 255;
        if (img.preserveAspect)
        {
            rect = FitAspect(rect, sprite.width / (float)sprite.height);
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // Cases that return have done their own drawing; a partial straight fill only narrows src
        // and rect and goes on to the shared draw below. A full fill, or a sliced image without a
        // border, matches no case and is drawn as a whole picture.
        switch (img.type)
        {
            case ImageType.Filled when img.fillAmount <= 0f:
                return;
            case ImageType.Filled when img.fillMethod == FillMethod.Radial360 && img.fillAmount < 1f:
                _ctx.PrepareDraw(false);
                _ctx.SetOpaque(false);
                _ctx.Textures.DrawnAt(tex, MathF.Min(rect.Width / tex.Width, rect.Height / tex.Height));
                DrawRadial(tex, rect, img.fillAmount, tint);
                return;
            case ImageType.Filled when img.fillAmount < 1f:
                var cropped = CropFilled(rect, img.fillMethod, img.fillAmount);
                // Source and target are cut by the same fraction, so the picture is revealed
                // rather than squeezed. A vertical fill of 0.25 on a 64-pixel-high texture takes
                // rows 48 to 64 and draws them in the bottom quarter of the rectangle.
                src = img.fillMethod == FillMethod.Horizontal
                    ? new Rectangle(0, 0, tex.Width * img.fillAmount, tex.Height)
                    : new Rectangle(0, tex.Height * (1f - img.fillAmount), tex.Width, tex.Height * img.fillAmount);
                rect = cropped;
                break;
            case ImageType.Sliced when sprite.border != Vector4.Zero:
                _ctx.PrepareDraw(opaque && _ctx.Covers(rect.X, rect.Y, rect.Width, rect.Height));
                _ctx.SetOpaque(opaque);
                // A border pixel covers the canvas scale times 100 / pixelsPerUnit: at scale 2
                // that is 2 screen pixels for a sprite of 100 per unit, and 1 for a sprite of 200.
                DrawSliced(tex, sprite, rect, PixelsPerCanvasUnit(img.rectTransform, rect) * 100f / sprite.pixelsPerUnit, tint);
                return;
        }
        if (!_ctx.Shows(rect))
        {
            return;
        }
        if (opaque)
        {
            _ctx.PrepareOpaqueDraw(rect);
        }
        else
        {
            _ctx.PrepareDraw(false);
        }
        _ctx.SetOpaque(opaque);
        _ctx.Textures.DrawnAt(tex, MathF.Min(rect.Width / src.Width, rect.Height / src.Height));
        // Trimmed drawing is used only for see-through pictures that have a crop and are not
        // shrunk below SmallestScale on either axis; otherwise the full rectangle is drawn.
        if (!opaque && tex.Crop is { } crop && !_ctx.WholePictures && rect.Width >= src.Width * VisibleBands.SmallestScale && rect.Height >= src.Height * VisibleBands.SmallestScale)
        {
            crop.Draw(tex.Texture, src, rect, tint);
            _ctx.TrimmedDraws++;
        }
        else
        {
            Raylib.DrawTexturePro(tex.Texture, src, rect, Vector2.Zero, 0f, tint);
        }
        _ctx.DrawCalls++;
    }

    private static Rectangle CropFilled(Rectangle r, FillMethod method, float amount) => method == FillMethod.Horizontal
        ? new Rectangle(r.X, r.Y, r.Width * amount, r.Height)
        : new Rectangle(r.X, r.Y + r.Height * (1f - amount), r.Width, r.Height * amount);

    /// <summary>
    /// Shrinks the longer side and centres the result: aspect 1 in a 200 by 100 rectangle gives 100
    /// by 100, moved 50 to the right.
    /// </summary>
    private static Rectangle FitAspect(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>Nine patches laid out by <see cref="NineSlice"/>: corners keep their size (border
    /// pixels × scale), edges and middle stretch.</summary>
    private void DrawSliced(SpriteTexture tex, Sprite sprite, Rectangle r, float scale, Color tint)
    {
        Span<SlicePatch> patches = stackalloc SlicePatch[NineSlice.MaxPatches];
        int n = NineSlice.Compute(tex.Width, tex.Height, sprite.border, new SliceRect(r.X, r.Y, r.Width, r.Height), scale, patches);
        float smallest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var (s, t) = (patches[i].Source, patches[i].Target);
            // Patches with an empty source are left out, as their scale would divide by zero.
            if (s.Width > 0 && s.Height > 0)
            {
                smallest = MathF.Min(smallest, MathF.Min(t.Width / s.Width, t.Height / s.Height));
            }
        }
        _ctx.Textures.DrawnAt(tex, smallest);
        for (int i = 0; i < n; i++)
        {
            var (s, t) = (patches[i].Source, patches[i].Target);
            Raylib.DrawTexturePro(tex.Texture, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(t.X, t.Y, t.Width, t.Height), Vector2.Zero, 0f, tint);
        }
        _ctx.DrawCalls++;
    }

    /// <summary>Clockwise from the top: a fan from the centre to the rectangle's edge.</summary>
    private void DrawRadial(SpriteTexture tex, Rectangle r, float amount, Color tint)
    {
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        float end = amount * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        // Angles where the edge direction changes: the four corners, measured clockwise from up.
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        // The corner angles ascend, so the loop can stop at the first one past the end. For a
        // square at 0.25 the points are top middle, top right corner and right middle, making two
        // triangles.
        int n = 0;
        _fan[n++] = EdgePoint(0f, hw, hh);
        for (int i = 0; i < corners.Length && corners[i] < end; i++)
        {
            _fan[n++] = EdgePoint(corners[i], hw, hh);
        }
        _fan[n++] = EdgePoint(end, hw, hh);
        // The texture after Begin: a change of draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            // The points run clockwise, so the later one goes before the earlier to give the
            // counter-clockwise winding raylib expects.
            FanVertex(Vector2.Zero, cx, cy, hw, hh);
            FanVertex(_fan[i + 1], cx, cy, hw, hh);
            FanVertex(_fan[i], cx, cy, hw, hh);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _ctx.DrawCalls++;
    }

    /// <summary>Where a ray from the centre at a clockwise angle from up meets the edge (y down).</summary>
    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        // The ray stops at whichever side it reaches first. A component near zero never reaches
        // its side, so it counts as infinitely far; angle 0 gives (0, -hh), the middle of the top
        // edge.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(dx * t, dy * t);
    }

    private static void FanVertex(Vector2 offset, float cx, float cy, float hw, float hh)
    {
        // Maps offsets from -hw to hw onto 0 to 1, so the fan shows the part of the picture the
        // full rectangle would have there.
        Rlgl.TexCoord2f(0.5f + offset.X / (2f * hw), 0.5f + offset.Y / (2f * hh));
        Rlgl.Vertex2f(cx + offset.X, cy + offset.Y);
    }

    private void DrawLabel(TextLabel label)
    {
        var rect = PixelRect(label.rectTransform);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        float size = label.EffectiveFontSize * PixelsPerCanvasUnit(label.rectTransform, rect);
        var layout = _layouts.GetValue(label, static _ => new TextLayout());
        // The layout is rebuilt only when the text, size, rectangle or style differs from what it
        // was built for.
        if (!layout.Matches(label.text, size, rect.Width, rect.Height, label.wrap, label.bold, label.lineSpacing))
        {
            layout.Build(_ctx.Fonts.Get(label.bold, size), label.text, size, rect.Width, rect.Height, label.wrap, label.bold, label.lineSpacing);
        }
        var font = _ctx.Fonts.Get(label.bold, layout.Size);
        var tint = DrawContext.Convert(label.color);
        float block = layout.BlockHeight;
        // Alignment values run row by row in threes: 5 gives column 2 and row 1, so right-aligned
        // and vertically centred.
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) / 2f,
            _ => rect.Y + rect.Height - block,
        };
        _ctx.PrepareDraw(false);
        _ctx.SetOpaque(false);
        float step = layout.Size * layout.LineSpacing;
        float top = y, left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < layout.LineCount; i++)
        {
            var (start, length, width) = layout.Line(i);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.X + rect.Width - width,
            };
            // Only the drawn position is rounded, while y keeps its fraction so that errors do not
            // add up: from 10 with a step of 20.4, lines land at 10, 30 and 51.
            font.Draw(layout.Text, start, length, MathF.Round(x), MathF.Round(y), layout.Size, tint);
            left = Math.Min(left, MathF.Round(x));
            right = Math.Max(right, MathF.Round(x) + width);
            y += step;
        }
        layout.MarkDrawn(left, MathF.Round(top), right, MathF.Round(top) + block);
        _ctx.DrawCalls++;
    }

    /// <summary>Where a label's text was last drawn (see <see cref="TextLayout.Drawn"/>), and the
    /// size it was drawn at in pixels; false when it has not been drawn.</summary>
    public bool TryGetDrawnText(TextLabel label, out Rectangle bounds, out float size)
    {
        // A layout without lines is refused because its recorded bounds would still hold the
        // extreme starting values of left and right.
        if (_layouts.TryGetValue(label, out var layout) && layout.LineCount > 0)
        {
            var (x, y, w, h) = layout.Drawn;
            bounds = new Rectangle(x, y, w, h);
            size = layout.Size;
            return true;
        }
        bounds = default;
        size = 0f;
        return false;
    }
}
