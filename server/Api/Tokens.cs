using System.Security.Cryptography;
using System.Text;

namespace Skitter.Server.Api;

/// <summary>
/// A device's token is "player id.secret": the id finds the player, the secret proves it. Only the
/// secret's SHA-256 is stored, and it is compared in constant time, so neither a stolen database nor
/// the time an answer takes gives a token away.
/// </summary>
internal static class Tokens
{
    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>The shape of a player id: 32 lowercase hex digits, as <see cref="NewPlayerId"/> makes.</summary>
    public static bool IsPlayerId(string s) => s is { Length: 32 } && s.All(char.IsAsciiHexDigitLower);

    /// <summary>Splits a presented token; false when it has not the shape of one.</summary>
    public static bool TryParse(string token, out string playerId, out string secret)
    {
        playerId = secret = null;
        if (token == null || token.Length > 128) return false;
        int dot = token.IndexOf('.');
        if (dot != 32 || token.Length - dot - 1 != 43) return false;
        playerId = token[..dot];
        secret = token[(dot + 1)..];
        if (!IsPlayerId(playerId)) return false;
        foreach (char ch in secret) if (!(char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_')) return false;
        return true;
    }

    public static bool Matches(string secret, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
