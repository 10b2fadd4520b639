using System.Buffers.Text;
using System.Security.Cryptography;

namespace Korvale.Server.Players;

/// <summary>
/// Player ids and their secret tokens. A token is "PLAYERID.SECRET", the secret 256 random bits
/// in base64url; the server keeps only the SHA-256 of the secret and compares hashes in constant
/// time. Run ids are random too, so that one cannot be guessed from another.
/// </summary>
public static class PlayerTokens
{
    public const string PlayerPrefix = "pl_";
    public const string RunPrefix = "run_";
    public const int SecretBytes = 32;

    /// <summary>Longest token the server reads (an id, a dot and 43 base64url characters).</summary>
    public const int MaxTokenLength = 80;

    public static string NewPlayerId() => PlayerPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));

    public static string NewRunId() => RunPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>A new token for a player, and the hash to keep.</summary>
    public static (string Token, byte[] Hash) NewToken(string playerId)
    {
        byte[] secret = RandomNumberGenerator.GetBytes(SecretBytes);
        string token = playerId + "." + Base64Url.EncodeToString(secret);
        byte[] hash = SHA256.HashData(secret);
        CryptographicOperations.ZeroMemory(secret);
        return (token, hash);
    }

    /// <summary>Splits a token into its player id and the hash of its secret; false for
    /// anything that is not a token's shape.</summary>
    public static bool TryRead(string token, out string playerId, out byte[] hash)
    {
        playerId = "";
        hash = [];
        if (token.Length > MaxTokenLength)
        {
            return false;
        }
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0 || !IsPlayerId(token[..dot]))
        {
            return false;
        }
        Span<byte> secret = stackalloc byte[SecretBytes + 3];
        if (Base64Url.DecodeFromChars(token.AsSpan(dot + 1), secret, out int consumed, out int written) != System.Buffers.OperationStatus.Done
            || consumed != token.Length - dot - 1 || written != SecretBytes)
        {
            return false;
        }
        playerId = token[..dot];
        hash = SHA256.HashData(secret[..written]);
        secret.Clear();
        return true;
    }

    public static bool Matches(byte[] hash, byte[] stored) => CryptographicOperations.FixedTimeEquals(hash, stored);

    public static bool IsPlayerId(string? id) => IsId(id, PlayerPrefix, 20);

    public static bool IsRunId(string? id) => IsId(id, RunPrefix, 24);

    private static bool IsId(string? id, string prefix, int hexDigits)
    {
        if (id == null || id.Length != prefix.Length + hexDigits || !id.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        foreach (char c in id.AsSpan(prefix.Length))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
