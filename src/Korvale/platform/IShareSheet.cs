namespace Korvale.Platform;

/// <summary>The share sheet: shows a request; reports the result and the chosen target's name.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
