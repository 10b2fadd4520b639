/*
 * Gathers what IShareSheet.Share is to send; each setter returns the same instance so calls can be
 * chained, and a part that was not set stays null.
 */
namespace Korvale.Platform;

/// <summary>What one share sends: a file, a text and a link.</summary>
public sealed class ShareRequest
{
    public string? FilePath { get; private set; }
    public string? MimeType { get; private set; }
    public string? Text { get; private set; }
    public string? Url { get; private set; }
    public Action<ShareResult, string>? Callback { get; private set; }

    /// <summary>
    /// Holds one file only: a second call replaces the path and also the type, which goes back to
    /// null when omitted.
    /// </summary>
    public ShareRequest AddFile(string path, string? mimeType = null)
    {
        FilePath = path;
        MimeType = mimeType;
        return this;
    }

    public ShareRequest SetText(string text)
    {
        Text = text;
        return this;
    }

    public ShareRequest SetUrl(string url)
    {
        Url = url;
        return this;
    }

    public ShareRequest SetCallback(Action<ShareResult, string> callback)
    {
        Callback = callback;
        return this;
    }
}
