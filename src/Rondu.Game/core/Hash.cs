using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Lumo.Util;

/// <summary>
/// Text digests: the raw digest as Base32. The MD5 and SHA-1 digests of strings are salted with
/// <see cref="Salt"/>; SHA-256 and the file digests are not. Files are read as a stream through one pooled
/// buffer, so a large file costs no more memory than a small one.
/// </summary>
public static class Hash
{
    /// <summary>Appended to the input of the salted string digests; eleven characters, fixed for good.</summary>
    public const string Salt = "lumo-salt11";

    private const int FileBufferBytes = 1 << 20;

    public static string ComputeMd5Hash(string input) => Base32Encoding.ToString(MD5.HashData(Salted(input)));

    public static string ComputeSha1Hash(string input) => Base32Encoding.ToString(SHA1.HashData(Salted(input)));

    public static string ComputeSha256Hash(string input) => Base32Encoding.ToString(SHA256.HashData(Encoding.UTF8.GetBytes(input)));

    public static string ComputeSha256Hash(byte[] input) => Base32Encoding.ToString(SHA256.HashData(input));

    public static string ComputeMd5HashOfFile(string path) => Base32Encoding.ToString(DigestOfFile(path, HashAlgorithmName.MD5));

    public static string ComputeSha256HashOfFile(string path) => Base32Encoding.ToString(DigestOfFile(path, HashAlgorithmName.SHA256));

    public static string ToHexString(byte[] src) => Convert.ToHexStringLower(src);

    private static byte[] Salted(string input) => Encoding.UTF8.GetBytes(input + Salt);

    private static byte[] DigestOfFile(string path, HashAlgorithmName algorithm)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        using var digest = IncrementalHash.CreateHash(algorithm);
        var buffer = ArrayPool<byte>.Shared.Rent(FileBufferBytes);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, FileBufferBytes)) > 0) digest.AppendData(buffer, 0, read);
            return digest.GetHashAndReset();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
