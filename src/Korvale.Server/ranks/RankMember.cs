using System.Globalization;

namespace Korvale.Server.Ranks;

/// <summary>
/// A board entry as a member of a Redis sorted set whose score is the entry's score. Equal scores
/// are ordered by member, so the member starts with the acceptance order inverted in sixteen
/// digits: in descending order the earlier acceptance comes first, which makes the set's order
/// the board's total order (best score, then first to reach it). The player id follows.
/// </summary>
public static class RankMember
{
    /// <summary>The largest acceptance order the encoding holds (ten thousand trillion).</summary>
    public const long MaxSeq = 9_999_999_999_999_999;

    public static string Of(long seq, string playerId) =>
        (MaxSeq - seq).ToString("D16", CultureInfo.InvariantCulture) + ":" + playerId;

    /// <summary>The acceptance order and player of a member this class made; false for anything
    /// else.</summary>
    public static bool TryParse(string? member, out long seq, out string playerId)
    {
        seq = 0;
        playerId = "";
        if (member is not { Length: > 17 } || member[16] != ':'
            || !long.TryParse(member.AsSpan(0, 16), NumberStyles.None, CultureInfo.InvariantCulture, out long inverted))
        {
            return false;
        }
        seq = MaxSeq - inverted;
        playerId = member[17..];
        return true;
    }
}
