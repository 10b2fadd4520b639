namespace Korvale.Engine;

/// <summary>
/// The compiled local parts of one collider shape, shared by a collider and every copy made of it
/// until one of them changes its shape (which gives that one a cache of its own). So copies of a
/// template compile the template's parts once between them.
/// </summary>
internal sealed class ShapeCache
{
    public LocalShape? Compiled;
}
