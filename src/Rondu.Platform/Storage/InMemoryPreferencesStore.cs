namespace Rondu.Platform.Storage;

/// <summary>A preferences store that lives only in memory; flushing keeps nothing. For tests and tools.</summary>
public sealed class InMemoryPreferencesStore : PreferenceTable
{
    public int FlushCount { get; private set; }

    public override void Flush()
    {
        FlushCount++;
        base.Flush();
    }
}
