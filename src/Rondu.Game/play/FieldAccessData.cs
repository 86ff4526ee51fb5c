using System.Reflection;

namespace Rondu;

/// <summary>One importer column binding: a record field and where its column sits in the header.</summary>
public sealed class FieldAccessData
{
    public FieldInfo field = null!;

    /// <summary>For a single field the field name without its leading character; for an array field the list of column names.</summary>
    public object valueNameObj = null!;

    /// <summary>For a single field the header index (−1 when absent); for an array field the list of indices.</summary>
    public object indexValueObj = null!;
}
