using System.Buffers.Text;
using System.Text;

namespace Rondu;

/// <summary>
/// Encrypted bodies: JSON → AES-CBC with a fresh IV → Base64 text, the IV travelling in "X-Iv" as
/// hexadecimal. Opening a body never throws: anything that is not a well-formed encrypted record
/// yields null.
/// </summary>
public static class WireBody
{
    /// <summary>The body bytes (Base64 text as UTF-8) for a record, and the IV used.</summary>
    public static byte[] Seal<T>(AesCipher cipher, T record, out byte[] iv) where T : class
    {
        iv = AesCipher.CreateIv();
        var cipherText = cipher.EncryptAes(WireJson.ToJson(record), iv);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(cipherText));
    }

    /// <summary>The record in a body, given its "X-Iv" header; null for any malformed part.</summary>
    public static T? Open<T>(AesCipher cipher, ReadOnlySpan<byte> body, string? ivHeader) where T : class
    {
        if (!WireHex.TryParseIv(ivHeader, out var iv)) return null;
        return Open<T>(cipher, body, iv);
    }

    public static T? Open<T>(AesCipher cipher, ReadOnlySpan<byte> body, byte[] iv) where T : class
    {
        if (body.IsEmpty) return null;
        var cipherText = new byte[Base64.GetMaxDecodedFromUtf8Length(body.Length)];
        if (Base64.DecodeFromUtf8(body, cipherText, out _, out var written) != System.Buffers.OperationStatus.Done)
            return null;
        if (!cipher.TryDecryptAes(cipherText.AsSpan(0, written), iv, out var json)) return null;
        return WireJson.TryParse<T>(json);
    }
}
