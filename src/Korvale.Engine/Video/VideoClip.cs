namespace Korvale.Engine;

/// <summary>A short clip: its length, its frame size and the painter of its frames.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, float duration, int width, int height, IVideoFramePainter painter)
    {
        this.name = name;
        this.duration = duration;
        this.width = width;
        this.height = height;
        this.painter = painter;
    }

    public string name { get; }
    public float duration { get; }
    public int width { get; }
    public int height { get; }
    public IVideoFramePainter painter { get; }
}
