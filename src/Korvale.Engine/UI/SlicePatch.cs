namespace Korvale.Engine;

/// <summary>One of the nine pieces of a sliced image: the part of the sprite (in sprite pixels,
/// rows top to bottom) and where it is drawn.</summary>
public readonly record struct SlicePatch(SliceRect Source, SliceRect Target);
