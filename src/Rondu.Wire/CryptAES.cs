namespace Rondu;

/// <summary>
/// The process-wide body cipher. Its key and fixed IV come from <see cref="CryptSettings"/>; the host
/// applies the configured values once at start-up through <see cref="Configure"/>.
/// </summary>
public static class CryptAES
{
    public const int BlockSize = AesCipher.BlockSize;
    public const int KeySize = AesCipher.KeySize;

    private static volatile AesCipher _cipher = new(CryptSettings.Default);
    private static volatile CryptSettings _settings = CryptSettings.Default;

    public static string AesKey => _settings.AesKey;
    public static string AesInitVector => _settings.AesInitVector;
    public static AesCipher Cipher => _cipher;

    public static void Configure(CryptSettings settings)
    {
        // The cipher it replaces is not disposed: a client configured earlier may still hold it.
        var cipher = new AesCipher(settings);
        _settings = settings;
        _cipher = cipher;
    }

    public static void CreateIv(out byte[] iv) => iv = AesCipher.CreateIv();
    public static byte[] EncryptAes(string plainText, byte[] iv) => _cipher.EncryptAes(plainText, iv);
    public static string DecryptAes(byte[] cipherText, byte[] iv) => _cipher.DecryptAes(cipherText, iv);
    public static byte[] EncryptRijndael(byte[] binData) => _cipher.EncryptRijndael(binData);
    public static byte[] Decrypt(byte[] binData) => _cipher.Decrypt(binData);
}
