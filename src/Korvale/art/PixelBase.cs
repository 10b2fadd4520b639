namespace Korvale.Art;

/// <summary>
/// Lays a picture's base directly as pixels, before any shape is drawn: premultiplied RGBA
/// words (red in the low byte), rows top to bottom. Large smooth fills (sky gradients,
/// vignettes) are far cheaper this way than as full-screen shaders.
/// </summary>
public delegate void PixelBase(Span<uint> pixels, int width, int height);
