/*
 * Tests the desktop's app review flow, which has two steps: a request that yields a token a frame
 * later, and a launch that takes the token and shows a prompt. The launch stays unfinished until
 * the player closes the prompt, and the token is spent by it. The last test goes through the
 * game's own appreview component instead of the client, with each failure mode stopping the flow
 * at a different step.
 */
using Korvale.Desktop.Services.Review;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Services;

namespace Korvale.Desktop.Tests.Services;

public sealed class DesktopReviewTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The service is also registered with the world, because the game's component is handed no
    /// service and has to find it there.
    /// </summary>
    private DesktopReview Service(DesktopReviewMode mode = DesktopReviewMode.Normal)
    {
        var review = new DesktopReview(_w.World, mode);
        _w.World.Services.Register<IReviewService>(review);
        return review;
    }

    [Fact]
    public void ARequestCompletesOnTheNextFrameWithAToken()
    {
        var client = Service().CreateClient();
        var request = client.RequestReviewFlow();
        Assert.False(request.IsDone);
        _w.Frames(1);
        Assert.True(request.IsDone);
        Assert.Equal(0, request.Error);
        Assert.IsType<ReviewToken>(request.Token);
    }

    /// <summary>
    /// A rating of 0 marks the ways of closing that choose no star; those are logged as "review:
    /// not now" and still complete without an error.
    /// </summary>
    [Theory]
    [InlineData("star", 4)]
    [InlineData("not now", 0)]
    [InlineData("esc", 0)]
    [InlineData("dismiss", 0)]
    public void TheLaunchShowsThePromptAndCompletesWhenThePlayerClosesIt(string how, int rating)
    {
        var review = Service();
        var client = review.CreateClient();
        var request = client.RequestReviewFlow();
        _w.Frames(1);
        var launch = client.LaunchReviewFlow(request.Token!);
        var prompt = Assert.Single(_w.RootsWith<ReviewPrompt>());
        Assert.Same(prompt, review.OpenPrompt);
        // Frames alone do not finish the launch, unlike the request, which needed just one.
        _w.Frames(3);
        Assert.False(launch.IsDone);
        switch (how)
        {
            case "star":
                _w.Click(ServiceWorld.Find(prompt.sceneObject, "Star 4")!.GetComponent<Button>()!);
                Assert.Equal(4, prompt.Rating);
                Assert.False(launch.IsDone); // thanks first
                _w.Seconds(ReviewPrompt.ThanksSeconds + 0.05);
                break;
            case "not now":
                _w.Click(ServiceWorld.Find(prompt.sceneObject, "Not Now")!.GetComponent<Button>()!);
                break;
            case "esc":
                _w.PressBack();
                break;
            default:
                prompt.Dismiss();
                break;
        }
        Assert.True(launch.IsDone);
        Assert.Equal(0, launch.Error);
        Assert.False(prompt.IsOpen);
        Assert.Contains(rating > 0 ? $"review: rated {rating} of 5" : "review: not now", _w.Log);

        // A token is good for one launch.
        var again = client.LaunchReviewFlow(request.Token!);
        _w.Frames(1);
        Assert.Equal(DesktopReview.InvalidTokenError, again.Error);
    }

    /// <summary>
    /// FailRequest ends before there is a token, so neither a prompt nor "error 2" appears.
    /// FailLaunch gets its token and fails at the second step, which is what logs "error 2".
    /// </summary>
    [Theory]
    [InlineData(DesktopReviewMode.Normal, true, false)]
    [InlineData(DesktopReviewMode.FailRequest, false, false)]
    [InlineData(DesktopReviewMode.FailLaunch, false, true)]
    public void TheGamesPromptRunsThroughTheService(DesktopReviewMode mode, bool promptShown, bool launchErrorLogged)
    {
        Service(mode);
        var holder = new SceneObject("review");
        var component = holder.AddComponent<appreview>();
        _w.World.AddRoot(holder);
        component.StartReview();
        // The component waits before it asks. Nothing may show at 0.45 seconds, and by 0.65 the
        // request and the launch both have to be through.
        _w.Seconds(0.45);
        Assert.Empty(_w.RootsWith<ReviewPrompt>());
        _w.Seconds(0.2);
        Assert.Equal(promptShown, _w.RootsWith<ReviewPrompt>().Length == 1);
        Assert.Equal(launchErrorLogged, _w.Log.Contains("error 2"));
        if (promptShown)
        {
            _w.RootsWith<ReviewPrompt>()[0].Dismiss();
            _w.Frames(2);
            Assert.Empty(_w.RootsWith<ReviewPrompt>());
        }
        // With the service's own "review:" lines and the expected error taken out, "Review Called"
        // has to be all that is left, so any new log line fails here.
        Assert.Equal(["Review Called"], _w.Log.Where(l => !l.StartsWith("review:", StringComparison.Ordinal)).Except(["error 2"]));
    }
}
