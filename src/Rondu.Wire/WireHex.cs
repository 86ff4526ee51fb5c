namespace Rondu;

/// <summary>The IV's header form: upper-case hexadecimal, two digits per byte.</summary>
public static class WireHex
{
    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>Two characters per byte, upper or lower case; an odd last character is ignored.
    /// A pair that is not hexadecimal gives null.</summary>
    public static byte[]? FromHex(string? text)
    {
        if (text is null) return null;
        var bytes = new byte[text.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            var hi = Digit(text[2 * i]);
            var lo = Digit(text[2 * i + 1]);
            if (hi < 0 || lo < 0) return null;
            bytes[i] = (byte)(hi << 4 | lo);
        }
        return bytes;
    }

    /// <summary>An "X-Iv" value is usable only when it is exactly 32 hexadecimal digits.</summary>
    public static bool TryParseIv(string? text, out byte[] iv)
    {
        iv = [];
        if (text is null || text.Length != AesCipher.IvLength * 2) return false;
        var bytes = FromHex(text);
        if (bytes is null) return false;
        iv = bytes;
        return true;
    }

    private static int Digit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
