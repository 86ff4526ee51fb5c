namespace Rondu;

/// <summary>
/// The shared secrets of the body cipher. Both ends must hold the same values; the defaults are the
/// values every released client uses, so only change them together with every client.
/// </summary>
public sealed record CryptSettings(string AesKey, string AesInitVector)
{
    public const string DefaultAesKey = "9b0d7e31f2c84a6d5e8b17c30f9a2d64";
    public const string DefaultAesInitVector = "e27d0c93b1f58a46";

    public static CryptSettings Default { get; } = new(DefaultAesKey, DefaultAesInitVector);

    /// <summary>Settings from two optional texts; an absent one keeps its default.</summary>
    public static CryptSettings From(string? aesKey, string? aesInitVector) =>
        new(string.IsNullOrEmpty(aesKey) ? DefaultAesKey : aesKey,
            string.IsNullOrEmpty(aesInitVector) ? DefaultAesInitVector : aesInitVector);
}
