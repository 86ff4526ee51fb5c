/*
 * Checks Base32 text in both directions against the RFC vectors, over generated byte arrays, and
 * with input that must be refused. Encoding always pads to whole groups of eight characters, while
 * decoding also takes lower case and missing padding.
 */
using System.Text;
using Lumo.Util;

namespace Rondu.Game.Tests.Core;

public class Base32EncodingTests
{
    // RFC 4648, section 10.
    [Theory]
    [InlineData("f", "MY======")]
    [InlineData("fo", "MZXQ====")]
    [InlineData("foo", "MZXW6===")]
    [InlineData("foob", "MZXW6YQ=")]
    [InlineData("fooba", "MZXW6YTB")]
    [InlineData("foobar", "MZXW6YTBOI======")]
    public void Rfc_vectors_encode_and_decode(string plain, string encoded)
    {
        var bytes = Encoding.ASCII.GetBytes(plain);
        Assert.Equal(encoded, Base32Encoding.ToString(bytes));
        Assert.Equal(bytes, Base32Encoding.ToBytes(encoded));
        Assert.Equal(bytes, Base32Encoding.ToBytes(encoded.ToLowerInvariant()));
        Assert.Equal(bytes, Base32Encoding.ToBytes(encoded.TrimEnd('=')));
    }

    [Fact]
    public void Every_byte_value_survives_a_round_trip()
    {
        for (var length = 1; length <= 41; length++)
        {
            // The cast keeps the low eight bits, so the data differ with both position and length.
            // Lengths 1 to 41 go through each possible size of the last five-byte group several
            // times.
            var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 97 + 255 - length)).ToArray();
            var text = Base32Encoding.ToString(bytes);
            // Each started group of five bytes becomes eight characters: 6 bytes give (6 + 4) / 5
            // * 8 = 16.
            Assert.Equal((length + 4) / 5 * 8, text.Length);
            Assert.Equal(bytes, Base32Encoding.ToBytes(text));
        }
    }

    [Theory]
    [InlineData("MZXW1===")]
    [InlineData("MZXW0===")]
    [InlineData("MZ8W6===")]
    [InlineData("9ZXW6===")]
    [InlineData("MZ=W6===")]
    [InlineData("MZXW6 ==")]
    public void Characters_outside_the_alphabet_are_refused(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => Base32Encoding.ToBytes(text));
        // The whole message is compared, so the exception must carry no parameter name, which .NET
        // would append to the text.
        Assert.Equal(Base32Encoding.NotBase32Character, e.Message);
    }

    [Fact]
    public void Missing_input_is_named()
    {
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => Base32Encoding.ToString(null)).ParamName);
        // An empty array or string counts as missing, and raises the same exception as null.
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => Base32Encoding.ToString([])).ParamName);
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => Base32Encoding.ToBytes(null)).ParamName);
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => Base32Encoding.ToBytes("")).ParamName);
    }
}
