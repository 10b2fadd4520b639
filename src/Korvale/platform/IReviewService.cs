namespace Korvale.Platform;

/// <summary>The in-app review service.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
