namespace Korvale.Desktop.Services.Review;

/// <summary>What a successful review-flow request hands out; good for one launch.</summary>
public sealed class ReviewToken
{
    internal ReviewToken(int number) => Number = number;

    public int Number { get; }

    internal bool Used { get; set; }

    public override string ToString() => "review-" + Number;
}
