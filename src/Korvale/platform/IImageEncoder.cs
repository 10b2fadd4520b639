using Korvale.Engine;

namespace Korvale.Platform;

/// <summary>Encodes captured pixels.</summary>
public interface IImageEncoder
{
    /// <summary>PNG bytes of the image, as 24-bit RGB (alpha dropped).</summary>
    byte[] EncodePngRgb(CapturedImage image);
}
