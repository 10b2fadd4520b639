/*
 * Runs the store review as one sequence with two waits: request a token, then launch the review
 * with it. StartReview creates the client before starting the sequence, which relies on it after
 * the half-second pause. An error at either step ends the sequence without a retry.
 */
using System.Collections;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Services;

/// <summary>Asks the platform's review service to offer a store review.</summary>
public sealed class appreview : Component
{
    public static appreview? instance;

    private static readonly Wait HalfSecond = Wait.Seconds(0.5f);

    private IReviewClient? _reviewManager;
    private object? _playReviewInfo;

    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
    }

    public void StartReview()
    {
        this.Log("Review Called");
        _reviewManager = this.Service<IReviewService>().CreateClient();
        StartSequence(review());
    }

    private IEnumerator review()
    {
        yield return HalfSecond;
        var request = _reviewManager!.RequestReviewFlow();
        yield return Wait.Until(request);
        if (request.Error != 0)
        {
            yield break;
        }
        _playReviewInfo = request.Token;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo!);
        yield return Wait.Until(launch);
        // Cleared before the error check, so the token is dropped whether or not the launch
        // succeeded.
        _playReviewInfo = null;
        if (launch.Error != 0)
        {
            this.Log("error 2");
            yield break;
        }
        yield return Wait.Frame;
    }
}
