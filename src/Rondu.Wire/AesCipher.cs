using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Rondu;

/// <summary>
/// AES-256 body cipher with one key: CBC with PKCS#7 for request and answer bodies (IV per body),
/// CBC with zero padding and the fixed IV for the raw helpers. Thread-safe: a call takes an idle AES object
/// (or makes one) and gives it back, so there are never more than the calls running at once. Disposing
/// releases them; a call still running then releases its own when it ends.
/// </summary>
public sealed class AesCipher : IDisposable
{
    public const int BlockSize = 128;
    public const int KeySize = 256;
    public const int IvLength = BlockSize / 8;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] _key;
    private readonly byte[] _fixedIv;
    private readonly ConcurrentBag<Aes> _idle = [];
    private volatile bool _disposed;

    public AesCipher(CryptSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _key = Encoding.UTF8.GetBytes(settings.AesKey);
        if (_key.Length != KeySize / 8)
            throw new ArgumentException($"the AES key must be {KeySize / 8} bytes of UTF-8 text", nameof(settings));
        _fixedIv = Encoding.UTF8.GetBytes(settings.AesInitVector);
        if (_fixedIv.Length != IvLength)
            throw new ArgumentException($"the fixed IV must be {IvLength} bytes of UTF-8 text", nameof(settings));
    }

    private Aes Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_idle.TryTake(out var aes)) return aes;
        aes = Aes.Create();
        aes.KeySize = KeySize;
        aes.Key = _key;
        return aes;
    }

    private void Return(Aes aes)
    {
        if (_disposed)
        {
            aes.Dispose();
            return;
        }
        _idle.Add(aes);
        // Dispose may have emptied the bag between the check and the add.
        if (_disposed) ReleaseIdle();
    }

    private void ReleaseIdle()
    {
        while (_idle.TryTake(out var aes)) aes.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        ReleaseIdle();
    }

    /// <summary>
    /// A fresh IV: 16 random bytes written as Base64, of which the first 16 characters are the IV's
    /// bytes, so every IV byte is a Base64 alphabet character.
    /// </summary>
    public static byte[] CreateIv()
    {
        Span<byte> random = stackalloc byte[IvLength];
        RandomNumberGenerator.Fill(random);
        Span<char> text = stackalloc char[24];
        Convert.TryToBase64Chars(random, text, out _);
        var iv = new byte[IvLength];
        for (var i = 0; i < IvLength; i++) iv[i] = (byte)text[i];
        return iv;
    }

    public byte[] EncryptAes(string plainText, byte[] iv)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentException("nothing to encrypt", nameof(plainText));
        CheckIv(iv);
        var aes = Rent();
        try { return aes.EncryptCbc(Utf8NoBom.GetBytes(plainText), iv, PaddingMode.PKCS7); }
        finally { Return(aes); }
    }

    public string DecryptAes(byte[] cipherText, byte[] iv)
    {
        if (cipherText is null || cipherText.Length == 0) throw new ArgumentException("nothing to decrypt", nameof(cipherText));
        CheckIv(iv);
        var aes = Rent();
        try { return DecodeUtf8(aes.DecryptCbc(cipherText, iv, PaddingMode.PKCS7)); }
        finally { Return(aes); }
    }

    /// <summary>Decrypts without throwing: false for empty input, a bad IV, bad padding or bad UTF-8.</summary>
    public bool TryDecryptAes(ReadOnlySpan<byte> cipherText, ReadOnlySpan<byte> iv, out string plainText)
    {
        plainText = "";
        if (cipherText.IsEmpty || cipherText.Length % IvLength != 0 || iv.Length != IvLength) return false;
        var aes = Rent();
        try
        {
            plainText = DecodeUtf8(aes.DecryptCbc(cipherText, iv, PaddingMode.PKCS7));
            return true;
        }
        catch (CryptographicException) { return false; }
        catch (DecoderFallbackException) { return false; }
        finally { Return(aes); }
    }

    /// <summary>Zero-padded CBC with the fixed IV; the whole ciphertext.</summary>
    public byte[] EncryptRijndael(byte[] binData)
    {
        ArgumentNullException.ThrowIfNull(binData);
        var aes = Rent();
        try { return aes.EncryptCbc(binData, _fixedIv, PaddingMode.Zeros); }
        finally { Return(aes); }
    }

    /// <summary>
    /// Zero-padded CBC with the fixed IV: a buffer as long as the input, the plain bytes followed by
    /// the padding zeros. The whole input is decrypted, however many blocks it has.
    /// </summary>
    public byte[] Decrypt(byte[] binData)
    {
        ArgumentNullException.ThrowIfNull(binData);
        if (binData.Length % IvLength != 0)
            throw new ArgumentException("ciphertext must be whole 16-byte blocks", nameof(binData));
        var aes = Rent();
        try { return aes.DecryptCbc(binData, _fixedIv, PaddingMode.Zeros); }
        finally { Return(aes); }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return StrictUtf8.GetString(span);
    }

    private static void CheckIv(byte[] iv)
    {
        if (iv is null || iv.Length != IvLength) throw new ArgumentException($"the IV must be {IvLength} bytes", nameof(iv));
    }
}
