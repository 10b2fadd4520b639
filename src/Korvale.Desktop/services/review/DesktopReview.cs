using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Review;

/// <summary>
/// The desktop's in-app review service. A review-flow request completes on the next frame with
/// error 0 and a token; launching with that token draws the <see cref="ReviewPrompt"/> over the
/// game, and the launch completes (error 0) when the player closes it, by rating it, "Not now"
/// or Esc. <c>--review fail-request</c> and <c>--review fail-launch</c> make the request or the
/// launch complete with <see cref="RequestFailedError"/> or <see cref="LaunchFailedError"/>.
/// </summary>
public sealed class DesktopReview : IReviewService
{
    public const int RequestFailedError = 1;
    public const int LaunchFailedError = 2;

    /// <summary>A launch with a token this service did not hand out, or one already used.</summary>
    public const int InvalidTokenError = 3;

    /// <summary>A launch while the prompt is already shown.</summary>
    public const int AlreadyShowingError = 4;

    private readonly World _world;
    private readonly DesktopReviewMode _mode;
    private int _tokens;
    private ReviewPrompt? _prompt;

    public DesktopReview(World world, DesktopReviewMode mode)
    {
        _world = world;
        _mode = mode;
    }

    /// <summary>The prompt while it is shown.</summary>
    public ReviewPrompt? OpenPrompt => _prompt is { IsOpen: true } p ? p : null;

    public IReviewClient CreateClient() => new DesktopReviewClient(this);

    internal ReviewOperation Request()
    {
        var op = new ReviewOperation();
        _world.Post(() =>
        {
            if (_mode == DesktopReviewMode.FailRequest)
            {
                op.Complete(RequestFailedError);
            }
            else
            {
                op.Complete(0, new ReviewToken(++_tokens));
            }
        });
        return op;
    }

    internal ReviewOperation Launch(object token)
    {
        var op = new ReviewOperation();
        if (_mode == DesktopReviewMode.FailLaunch)
        {
            _world.Post(() => op.Complete(LaunchFailedError));
            return op;
        }
        if (token is not ReviewToken { Used: false } ours)
        {
            _world.Log.Line("review: a launch came with a token this service did not hand out, or one already used");
            _world.Post(() => op.Complete(InvalidTokenError));
            return op;
        }
        if (OpenPrompt != null)
        {
            _world.Post(() => op.Complete(AlreadyShowingError));
            return op;
        }
        ours.Used = true;
        _prompt = ReviewPrompt.Open(_world);
        _prompt.Closed += rating =>
        {
            _world.Log.Line(rating > 0 ? $"review: rated {rating} of 5" : "review: not now");
            _prompt = null;
            op.Complete(0);
        };
        return op;
    }
}
