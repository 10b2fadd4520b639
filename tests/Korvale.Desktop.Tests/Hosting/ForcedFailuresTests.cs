/*
 * Checks which log lines ForcedFailures excuses for a given pair of ads and review modes. Each
 * case builds a new instance from its two modes and compares the answer of Explains with the
 * expected flag, so no state passes between cases.
 */
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Review;

namespace Korvale.Desktop.Tests.Hosting;

public sealed class ForcedFailuresTests
{
    /// <summary>
    /// The text names the ads mode that caused it, and the match has to be exact to that mode: this
    /// load failure is explained under FailLoad but counts as a fault under FailShow, although both
    /// modes force an advert failure.
    /// </summary>
    private const string LoadFailed = "Error loading Ad Unit korvale-rewarded: NoFill - no clip to serve (ads mode fail-load)";
    private const string ShowFailed = "Error showing Ad Unit korvale-rewarded: InternalError - the clip could not be played (ads mode fail-show)";

    /// <summary>Only the line of the failure that was forced is explained; the same line in a
    /// session that forced something else, and every caught fault, still count.</summary>
    [Theory]
    [InlineData(DesktopAdsMode.Normal, DesktopReviewMode.FailLaunch, "error 2", true)]
    [InlineData(DesktopAdsMode.Normal, DesktopReviewMode.Normal, "error 2", false)]
    [InlineData(DesktopAdsMode.FailLoad, DesktopReviewMode.FailRequest, "error 2", false)]
    [InlineData(DesktopAdsMode.Normal, DesktopReviewMode.FailLaunch, "error: frame step of Review: NullReferenceException: boom", false)]
    [InlineData(DesktopAdsMode.FailLoad, DesktopReviewMode.Normal, LoadFailed, true)]
    [InlineData(DesktopAdsMode.FailShow, DesktopReviewMode.Normal, LoadFailed, false)]
    [InlineData(DesktopAdsMode.FailShow, DesktopReviewMode.Normal, ShowFailed, true)]
    [InlineData(DesktopAdsMode.Normal, DesktopReviewMode.FailLaunch, ShowFailed, false)]
    public void Only_the_forced_failures_line_is_explained(DesktopAdsMode ads, DesktopReviewMode review, string line, bool explained) =>
        Assert.Equal(explained, new ForcedFailures(ads, review).Explains(line));
}
