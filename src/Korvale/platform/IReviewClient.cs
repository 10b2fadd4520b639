/*
 * Runs a review in two steps: the request yields a token on success, and the launch needs that
 * token.
 */
namespace Korvale.Platform;

public interface IReviewClient
{
    IReviewRequest RequestReviewFlow();

    IReviewOperation LaunchReviewFlow(object token);
}
