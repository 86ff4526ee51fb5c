/*
 * Converts bytes to Base32 text and back through a small bit buffer. ToString takes in 8 bits at a
 * time and emits groups of 5; ToBytes takes in 5 and emits 8. Both throw ArgumentNullException for
 * empty input as well as null. Decoding also accepts lower-case letters.
 */
namespace Lumo.Util;

/// <summary>Base32 with the RFC 4648 alphabet ("A"–"Z", "2"–"7") and "=" padding.</summary>
public static class Base32Encoding
{
    public const string NotBase32Character = "Character is not a Base32 character.";
    public const string NotBase32Value = "Byte is not a value Base32 value.";

    public static string ToString(byte[]? input)
    {
        if (input is null || input.Length == 0) throw new ArgumentNullException(nameof(input));
        // Rounds up to whole blocks of 5 bytes to 8 characters: 1 byte gives 8, 6 bytes give 16.
        var output = new char[(input.Length + 4) / 5 * 8];
        int written = 0, buffer = 0, bits = 0;
        foreach (var b in input)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                bits -= 5;
                output[written++] = ValueToChar((buffer >> bits) & 31);
            }
            // Keeps just the 0 to 4 bits not yet written.
            buffer &= (1 << bits) - 1;
        }
        // Zero-fills the last group on the right: byte 102 writes 12 (M), then its remaining 110
        // becomes 11000, or 24 (Y), giving MY======.
        if (bits > 0) output[written++] = ValueToChar((buffer << (5 - bits)) & 31);
        while (written < output.Length) output[written++] = '=';
        return new string(output);
    }

    public static byte[] ToBytes(string? input)
    {
        if (string.IsNullOrEmpty(input)) throw new ArgumentNullException(nameof(input));
        // Strips trailing padding only; an "=" elsewhere reaches CharToValue and throws.
        var text = input.AsSpan().TrimEnd('=');
        // Rounds down to whole bytes: MY carries 10 bits, hence 1 byte.
        var output = new byte[text.Length * 5 / 8];
        int written = 0, buffer = 0, bits = 0;
        foreach (var c in text)
        {
            buffer = (buffer << 5) | CharToValue(c);
            bits += 5;
            if (bits < 8) continue;
            bits -= 8;
            // Bits past the last whole byte are the encoder's zero fill and are dropped.
            if (written < output.Length) output[written++] = (byte)(buffer >> bits);
            buffer &= (1 << bits) - 1;
        }
        return output;
    }

    private static int CharToValue(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a',
        >= '2' and <= '7' => c - '2' + 26,
        _ => throw new ArgumentException(NotBase32Character),
    };

    private static char ValueToChar(int value) => value switch
    {
        < 26 and >= 0 => (char)('A' + value),
        < 32 and >= 26 => (char)('2' + value - 26),
        _ => throw new ArgumentException(NotBase32Value),
    };
}
