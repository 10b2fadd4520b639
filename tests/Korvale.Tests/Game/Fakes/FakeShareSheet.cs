/*
 * Takes the three parts of sharing a picture, encoding, writing and sharing, and keeps everything
 * in memory.
 */
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

internal sealed class FakeShareSheet : IShareSheet, IImageEncoder, IFileWriter
{
    public List<ShareRequest> Requests { get; } = new();
    public Dictionary<string, byte[]> Files { get; } = new();
    public List<CapturedImage> Encoded { get; } = new();
    public bool WriteFails { get; set; }

    public void Share(ShareRequest request) => Requests.Add(request);

    public byte[] EncodePngRgb(CapturedImage image)
    {
        Encoded.Add(image);
        // A short marker, not a real picture; it does not depend on the image.
        return new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' };
    }

    public bool TryWriteAllBytes(string path, byte[] bytes, out string? error)
    {
        // A failed write leaves Files as it was. A second write to one path replaces the first.
        if (WriteFails)
        {
            error = "read-only folder";
            return false;
        }
        Files[path] = bytes;
        error = null;
        return true;
    }
}
