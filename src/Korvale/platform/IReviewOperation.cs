using Korvale.Engine;

namespace Korvale.Platform;

/// <summary>An operation of the review service; 0 is no error.</summary>
public interface IReviewOperation : IOperation
{
    int Error { get; }
}
