namespace Rondu;

/// <summary>
/// Marks an array field of a master record for import: element i is read from the column whose key (header
/// cell with its leading "_") is
/// <c>string.Format(format, firstIndex + i)</c>, for <paramref name="arrayCount"/> elements.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ArrayValueAttribute(string format, int firstIndex, int arrayCount) : Attribute
{
    public string format { get; } = format;
    public int firstIndex { get; } = firstIndex;
    public int arrayCount { get; } = arrayCount;
}
