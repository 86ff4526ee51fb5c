namespace Rondu;

/// <summary>
/// Base of every saved record. Every public instance field of a record is a save key
/// ("{header}.{field name}"); so this base declares none, and renaming a field loses its saved value.
/// </summary>
public abstract class SaveDataBase
{
    /// <summary>The first part of all of this record's keys.</summary>
    public abstract string GetHeader();

    /// <summary>Writes the record under its header and flushes the store to disk.</summary>
    public virtual void Save()
    {
        var manager = DataManager.Instance;
        if (manager is null)
        {
            RonduLog.LogError($"{GetHeader()}: save without a data manager", this);
            return;
        }
        manager.Save(this);
    }

    /// <summary>Reads the record back from the store; fields without a stored value keep theirs.</summary>
    public virtual void Load()
    {
        var manager = DataManager.Instance;
        if (manager is null)
        {
            RonduLog.LogError($"{GetHeader()}: load without a data manager", this);
            return;
        }
        manager.LoadClass(this, GetHeader());
    }

    /// <summary>Puts the record back to its defaults.</summary>
    public abstract void Init();

    public override string ToString() => GetHeader();
}
