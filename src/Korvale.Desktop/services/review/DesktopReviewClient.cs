using Korvale.Platform;

namespace Korvale.Desktop.Services.Review;

/// <summary>A client of the desktop review service; every client shares the one prompt.</summary>
public sealed class DesktopReviewClient : IReviewClient
{
    private readonly DesktopReview _service;

    internal DesktopReviewClient(DesktopReview service) => _service = service;

    public IReviewRequest RequestReviewFlow() => _service.Request();

    public IReviewOperation LaunchReviewFlow(object token) => _service.Launch(token);
}
