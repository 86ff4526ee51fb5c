/*
 * Tags a preference value with its kind, so readers check Kind before using a value field; each
 * factory fills the matching field and leaves the others zero or null.
 */
namespace Rondu.Platform.Storage;

/// <summary>
/// These numbers are the kind bytes in the preferences file, so renumbering breaks saved files.
/// </summary>
public enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>One typed value of the preferences store.</summary>
public readonly record struct PreferenceEntry(PreferenceKind Kind, int IntValue, float FloatValue, string? TextValue)
{
    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceEntry OfText(string value) => new(PreferenceKind.Text, 0, 0f, value);

    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => $"int {IntValue}",
        PreferenceKind.Float => $"float {FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"text \"{TextValue}\"",
    };
}
