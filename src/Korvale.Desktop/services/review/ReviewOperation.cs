using Korvale.Platform;

namespace Korvale.Desktop.Services.Review;

/// <summary>One request or launch of the desktop review service; done once it has an error code
/// (0 for none) and, for a successful request, the token a launch needs.</summary>
public sealed class ReviewOperation : IReviewRequest
{
    public bool IsDone { get; private set; }

    public int Error { get; private set; }

    public object? Token { get; private set; }

    internal void Complete(int error, object? token = null)
    {
        if (IsDone)
        {
            return;
        }
        Error = error;
        Token = token;
        IsDone = true;
    }
}
