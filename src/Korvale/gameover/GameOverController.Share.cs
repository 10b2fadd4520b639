/*
 * Captures the screen area of targetRect as a PNG and hands it, with a text and a store address,
 * to the platform's share sheet. A click on the share button, wired in OnFirstFrame, starts
 * shareScreeing as a sequence, which measures the area, waits for the frame to be drawn, reads the
 * pixels and writes them to the cache folder. The sheet opens only after that write succeeds; an
 * empty area or a failed write ends the sequence without it.
 */
using System.Collections;
using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.GameOver;

public sealed partial class GameOverController
{
    /// <summary>Name of the share image in the cache folder.</summary>
    public const string ShareFileName = "shared img.png";

    private void ShareScreenShot() => StartSequence(shareScreeing());

    /// <summary>The share text for a best-score label.</summary>
    public static string ShareText(string bestLabel) => "My HighScore on Korvale is " + bestLabel + " can you beat me ?";

    private IEnumerator shareScreeing()
    {
        var device = this.Service<IDevice>();
        string applicationPath = "";
        applicationPath = device.StoreAppPageAddress + device.PackageId;
        var (bl, tl, tr) = ScreenCorners(targetRect);
        float height = tl.Y - bl.Y;
        float width = tr.X - bl.X;
        yield return frameEnd;

        // The casts drop the fraction, so a width of 0.9 becomes 0 and nothing is captured.
        int w = (int)width, h = (int)height;
        if (w < 1 || h < 1)
        {
            yield break;
        }
        var image = world.Capture.ReadPixels(bl.X, bl.Y, width, height);
        string path = Path.Combine(device.TemporaryCachePath, ShareFileName);
        var bytes = this.Service<IImageEncoder>().EncodePngRgb(image);
        if (!this.Service<IFileWriter>().TryWriteAllBytes(path, bytes, out var error))
        {
            this.Log("share image not written: " + error);
            yield break;
        }
        // The text quotes the best label as it stands, which after a daily run holds that day's
        // best.
        var request = new ShareRequest()
            .AddFile(path)
            .SetText(ShareText(best.text))
            .SetUrl(applicationPath)
            .SetCallback((result, target) =>
                this.Log("Share result: " + result + ", selected app: " + target + ", package name: " + device.PackageId));
        this.Service<IShareSheet>().Share(request);
    }

    /// <summary>Bottom-left, top-left and top-right corners of a rectangle in screen pixels.</summary>
    private (Vector2 bl, Vector2 tl, Vector2 tr) ScreenCorners(RectTransform rect)
    {
        var (x, y, rw, rh) = rect.LocalRect;
        var screen = rect.Screen!;
        Vector2 Pixel(float px, float py)
        {
            var p = rect.TransformPoint(new Vector3(px, py, 0));
            // Under camera space the transformed corner is a world point, so _camera has to
            // project it to pixels.
            if (screen.renderSpace == ScreenSpace.Camera)
            {
                var s = _camera.WorldToScreenPoint(p);
                return new Vector2(s.X, s.Y);
            }
            return new Vector2(p.X, p.Y);
        }
        return (Pixel(x, y), Pixel(x, y + rh), Pixel(x + rw, y + rh));
    }
}
