namespace Korvale.Desktop.Services.Review;

/// <summary>How the desktop review prompt behaves (<c>--review</c>).</summary>
public enum DesktopReviewMode
{
    /// <summary>Requests succeed and the prompt is drawn over the game.</summary>
    Normal,

    /// <summary>Every review-flow request completes with <see cref="DesktopReview.RequestFailedError"/>.</summary>
    FailRequest,

    /// <summary>Requests succeed; every launch completes with <see cref="DesktopReview.LaunchFailedError"/>.</summary>
    FailLaunch,
}
