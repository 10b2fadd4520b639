namespace Korvale.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-sliced by the sprite's border: corners kept, edges and middle stretched (<see cref="NineSlice"/>).</summary>
    Sliced,

    /// <summary>Only a part of the sprite is shown, by <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
