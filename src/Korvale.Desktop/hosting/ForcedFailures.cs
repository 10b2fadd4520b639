using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Review;

namespace Korvale.Desktop;

/// <summary>
/// The failures a session was told to make on purpose (<c>--ads fail-load|fail-show</c>,
/// <c>--review fail-request|fail-launch</c>), and the log lines the game writes for them. Such a
/// line reports what was asked for, not a fault of the game. A forced request failure is not
/// logged at all; every other line, and the same lines in a session that forced nothing, still
/// count.
/// </summary>
public sealed class ForcedFailures(DesktopAdsMode ads, DesktopReviewMode review)
{
    /// <summary>The game's line for a review launch that did not succeed. With
    /// <c>--review fail-launch</c> every launch fails this way before anything else is checked.</summary>
    public const string ReviewLaunchFailedLine = "error 2";

    public static ForcedFailures Of(LaunchOptions options) => new(options.AdsMode, options.ReviewMode);

    /// <summary>Whether the log line reports a failure this session forced.</summary>
    public bool Explains(string line) =>
        (review == DesktopReviewMode.FailLaunch && line == ReviewLaunchFailedLine)
        || (ads == DesktopAdsMode.FailLoad && line.EndsWith("(ads mode fail-load)", StringComparison.Ordinal))
        || (ads == DesktopAdsMode.FailShow && line.EndsWith("(ads mode fail-show)", StringComparison.Ordinal));
}
