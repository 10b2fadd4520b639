/*
 * Acts as both the review service and its client, recording each operation so that a test can
 * finish it by setting IsDone.
 */
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

/// <summary>Review operations that complete when the test says so, with chosen error codes.</summary>
internal sealed class FakeReviewService : IReviewService, IReviewClient
{
    public int RequestError { get; set; }
    public int LaunchError { get; set; }
    public List<Op> Requests { get; } = new();
    public List<Op> Launches { get; } = new();

    public IReviewClient CreateClient() => this;

    public IReviewRequest RequestReviewFlow()
    {
        // The error is copied when the operation is made, so RequestError must be set before the
        // request. Only an error of 0 comes with a token.
        var op = new Op { Error = RequestError, Token = RequestError == 0 ? "token" : null };
        Requests.Add(op);
        return op;
    }

    public IReviewOperation LaunchReviewFlow(object token)
    {
        var op = new Op { Error = LaunchError };
        Launches.Add(op);
        return op;
    }

    internal sealed class Op : IReviewRequest
    {
        public bool IsDone { get; set; }
        public int Error { get; set; }
        public object? Token { get; set; }
    }
}
