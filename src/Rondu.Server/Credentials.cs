using System.Security.Cryptography;
using System.Text;

namespace Rondu.Server;

/// <summary>
/// A player's credential is 32 bytes in hexadecimal, derived from the player's GUID with the server's
/// secret, so a registration retried after a lost answer gets the same credential while the store
/// holds only hashes of both the GUID and the credential.
/// </summary>
public sealed class Credentials(byte[] serverSecret)
{
    public const int CredentialHexLength = 64;

    public string CredentialFor(string normalizedGuid)
    {
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(serverSecret, Encoding.UTF8.GetBytes("credential:" + normalizedGuid), mac);
        return Convert.ToHexString(mac);
    }

    public static byte[] HashGuid(string normalizedGuid) => SHA256.HashData(Encoding.UTF8.GetBytes("guid:" + normalizedGuid));

    public static byte[] HashCredential(string credential) => SHA256.HashData(Encoding.ASCII.GetBytes(credential.ToUpperInvariant()));

    /// <summary>True for something shaped like a credential: 64 hexadecimal digits.</summary>
    public static bool IsWellFormed(string? credential) =>
        credential is { Length: CredentialHexLength } && credential.All(Uri.IsHexDigit);

    /// <summary>The GUID text in a registration's client_id (Base64 of its UTF-8 text), normalised; null when it is none.</summary>
    public static string? GuidFromClientId(string? clientId)
    {
        if (string.IsNullOrEmpty(clientId) || clientId.Length > 128) return null;
        Span<byte> bytes = stackalloc byte[96];
        if (!Convert.TryFromBase64String(clientId, bytes, out var written)) return null;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes[..written]); }
        catch (DecoderFallbackException) { return null; }
        return Guid.TryParse(text, out var guid) ? guid.ToString("D") : null;
    }
}
