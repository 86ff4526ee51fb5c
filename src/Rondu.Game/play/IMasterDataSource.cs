namespace Rondu;

/// <summary>Where master tables come from: the CSV text stored under a resource name, or null when there is none.</summary>
public interface IMasterDataSource
{
    string? LoadText(string resourceName);
}

/// <summary>A source over a fixed set of texts; used by tools and tests.</summary>
public sealed class InMemoryMasterDataSource : IMasterDataSource
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public InMemoryMasterDataSource Add(string resourceName, string csvText)
    {
        _texts[resourceName] = csvText;
        return this;
    }

    public string? LoadText(string resourceName) => _texts.GetValueOrDefault(resourceName);
}
