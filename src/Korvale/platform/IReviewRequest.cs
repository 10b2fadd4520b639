namespace Korvale.Platform;

/// <summary>A review-flow request; on success it carries the token the launch needs.</summary>
public interface IReviewRequest : IReviewOperation
{
    object? Token { get; }
}
