namespace Korvale.Server.Verification;

/// <summary>A verified run's fate: accepted with the server's score, or rejected with a reason
/// code and a line of detail.</summary>
public sealed record Decision(bool Accepted, int Score, string Reason, string Detail)
{
    public static Decision Accept(int score) => new(true, score, "", "");

    public static Decision Reject(string reason, string detail) => new(false, 0, reason, detail);
}
