/*
 * Checks digests of strings, byte arrays and files, which come back as Base32 text, along with the
 * hex and path helpers. Expected digests are written in hex and converted by B32 before
 * comparison. The string forms of MD5 and SHA-1 include a salt, whereas SHA-256 and the file
 * digests do not. File tests write into a temporary directory that belongs to the test instance
 * and is deleted on Dispose.
 */
using System.Text;
using Lumo.Util;

namespace Rondu.Game.Tests.Core;

public sealed class HashTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so each case gets its own directory and
    /// file names cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-hash-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string B32(string hex) => Base32Encoding.ToString(Convert.FromHexString(hex));

    // Unsalted digests are the published ones; the salted ones were made with another implementation over input + salt.
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", "d41d8cd98f00b204e9800998ecf8427e", "7947b6824c61141d32653881f9cdc350", "5c5adb2f0d195c8a12ab8c5faae8bcff35196dd7")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", "900150983cd24fb0d6963f7d28e17f72", "b9ce78e68ecc202dd7418b270d63d158", "809acf248815b9c2d1deaaa3920d7e74e46bc6a7")]
    public void Digests_of_known_inputs(string input, string sha256, string md5, string saltedMd5, string saltedSha1)
    {
        Assert.Equal(11, Hash.Salt.Length);
        Assert.Equal(B32(sha256), Hash.ComputeSha256Hash(input));
        Assert.Equal(B32(sha256), Hash.ComputeSha256Hash(Encoding.UTF8.GetBytes(input)));
        // The same input has two MD5 values here: the salted one for text, and the plain one for a
        // file further down.
        Assert.Equal(B32(saltedMd5), Hash.ComputeMd5Hash(input));
        Assert.Equal(B32(saltedSha1), Hash.ComputeSha1Hash(input));

        var file = System.IO.Path.Combine(_dir, $"in{input.Length}.bin");
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds the same bytes
        // that the string overload hashes.
        File.WriteAllText(file, input);
        Assert.Equal(Hash.ComputeSha256Hash(input), Hash.ComputeSha256HashOfFile(file));
        Assert.Equal(B32(md5), Hash.ComputeMd5HashOfFile(file));
    }

    [Fact]
    public void Digest_texts_have_their_lengths_and_padding()
    {
        // Base32 packs 5 bits into a character and pads to a multiple of 8. SHA-256's 32 bytes
        // give 52 characters plus 4 signs, MD5's 16 bytes give 26 plus 6, and SHA-1's 20 bytes
        // fill 32 exactly.
        var sha256 = Hash.ComputeSha256Hash("");
        Assert.Equal(56, sha256.Length);
        Assert.EndsWith("====", sha256);
        Assert.DoesNotContain('=', sha256[..52]);
        var md5 = Hash.ComputeMd5Hash("x");
        Assert.Equal(32, md5.Length);
        Assert.EndsWith("======", md5);
        Assert.Equal(32, Hash.ComputeSha1Hash("x").Length);
        Assert.DoesNotContain('=', Hash.ComputeSha1Hash("x"));
    }

    [Fact]
    public void A_file_bigger_than_the_read_buffer_gets_the_digest_of_its_whole_content()
    {
        // Two MiB plus 12,345 bytes makes the last read a partial one, so stale buffer content
        // must not enter the digest. The fixed seed keeps the data repeatable.
        var content = new byte[(1 << 20) * 2 + 12345];
        new Random(4).NextBytes(content);
        var file = System.IO.Path.Combine(_dir, "big.bin");
        File.WriteAllBytes(file, content);
        Assert.Equal(Hash.ComputeSha256Hash(content), Hash.ComputeSha256HashOfFile(file));
        Assert.Equal(Base32Encoding.ToString(System.Security.Cryptography.MD5.HashData(content)), Hash.ComputeMd5HashOfFile(file));
    }

    [Fact]
    public void A_missing_file_fails_with_the_platform_error()
    {
        Assert.Throws<FileNotFoundException>(() => Hash.ComputeSha256HashOfFile(System.IO.Path.Combine(_dir, "none")));
    }

    [Fact]
    public void Hex_text_is_lower_case_pairs()
    {
        Assert.Equal("0aff", Hash.ToHexString([0x0A, 0xFF]));
    }

    [Theory]
    [InlineData("archive.tar.gz", "archive.tar")]
    [InlineData("readme", "readme")]
    [InlineData("dir.v2/readme", "dir")]
    [InlineData(".hidden", "")]
    public void Path_loses_the_text_from_the_last_dot(string path, string expected)
    {
        // The last dot is searched for in the whole path, not just in the file name, which is why
        // "dir.v2/readme" is cut back to "dir".
        Assert.Equal(expected, Lumo.Util.Path.GetPathWithoutExtension(path));
    }
}
