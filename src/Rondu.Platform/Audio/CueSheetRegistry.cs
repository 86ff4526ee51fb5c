namespace Rondu.Platform.Audio;

/// <summary>
/// The loaded cue sheets by name, in the order they were added. Its own lock: the mixer never looks here
/// (a playback holds its wave), so loading and listing sheets never waits for, or delays, a callback.
/// </summary>
internal sealed class CueSheetRegistry
{
    private readonly object _lock = new();
    private readonly Dictionary<string, CueSheet> _sheets = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public CueSheet? Get(string name)
    {
        lock (_lock) return _sheets.GetValueOrDefault(name);
    }

    /// <summary>Adds the sheet, or returns the one already added under its name (the newcomer's decoders stop).</summary>
    public CueSheet Add(CueSheet sheet)
    {
        lock (_lock)
        {
            if (_sheets.TryGetValue(sheet.Name, out var existing))
            {
                if (!ReferenceEquals(existing, sheet)) sheet.DisposeDecoders();
                return existing;
            }
            _sheets[sheet.Name] = sheet;
            _order.Add(sheet.Name);
            return sheet;
        }
    }

    public CueSheet? Remove(string name)
    {
        lock (_lock)
        {
            if (!_sheets.Remove(name, out var sheet)) return null;
            _order.Remove(name);
            return sheet;
        }
    }

    public string[] Names()
    {
        lock (_lock) return [.. _order];
    }

    /// <summary>Stops every sheet's decoders (the engine is closing).</summary>
    public void StopDecoders()
    {
        CueSheet[] sheets;
        lock (_lock) sheets = [.. _sheets.Values];
        foreach (var s in sheets) s.DisposeDecoders();
    }
}
