/*
 * Turns records into flat preference entries and back again by reflecting over their public
 * fields. Saving and deleting share one recursive walk: ControlObject picks a branch by declared
 * type, containers recurse with longer keys, and each leaf or count ends in the action passed in,
 * SaveValue or DeleteSaveValue. Loading is a separate recursion from LoadClass through LoadObject,
 * and it must build the same keys as the walk. There, null means that no usable value was found,
 * and LoadField then leaves the field as it is. Nothing here flushes the store, so that stays with
 * the caller.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Rondu.Platform.Storage;

namespace Rondu;

/// <summary>
/// Stores records field by field in a preferences store. Keys: "{K}.{field}" for a record's fields,
/// "{K}_{i}" for elements, "{K}_num" for counts, "{K}_key_{i}" and "{K}_value_{i}" for dictionary
/// entries. Leaves: int, float and text as their own entries; long as decimal text; bool as int 0/1;
/// enumerations as the enumerator's name. These keys are the save format: never rename a field.
/// </summary>
public sealed class SaveWalker
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly object FieldCacheGate = new();

    private readonly IPreferencesStore _store;
    private readonly Action<string, object?> _saveValue;
    private readonly Action<string, object?> _deleteSaveValue;

    public SaveWalker(IPreferencesStore store)
    {
        _store = store;
        // Both delegates are made once, so a save or delete does not allocate a new one for each
        // call.
        _saveValue = SaveValue;
        _deleteSaveValue = DeleteSaveValue;
    }

    public IPreferencesStore Store => _store;

    public static string FieldKey(string key, string field) => string.Concat(key, ".", field);
    public static string ElementKey(string key, int index) => string.Concat(key, "_", index.ToString(CultureInfo.InvariantCulture));
    public static string CountKey(string key) => string.Concat(key, "_num");
    public static string EntryKeyKey(string key, int index) => string.Concat(key, "_key_", index.ToString(CultureInfo.InvariantCulture));
    public static string EntryValueKey(string key, int index) => string.Concat(key, "_value_", index.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The public instance fields of a type, inherited ones included: base type first, each type in
    /// declaration order, so the walk is the same on every run.
    /// </summary>
    public static FieldInfo[] PublicFields(Type type)
    {
        // The cache is static, so all walkers share it; lookup and fill stay under one lock
        // because a Dictionary cannot be read while another thread writes to it. Callers get the
        // cached array itself and must not change it.
        lock (FieldCacheGate)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            // Climbs from the type to just below object, and Reverse then puts the base first.
            // With DeclaredOnly each level gives just its own fields, so an inherited field is not
            // listed twice.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            // Reflection promises no order for fields; sorting by metadata token within a type
            // gives the declaration order.
            var fields = chain
                .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .OrderBy(f => f.MetadataToken))
                .ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }

    private static bool IsRecordType(Type type) => typeof(SaveDataBase).IsAssignableFrom(type);

    // ---- the walk: saving and deleting ----

    public void ControlObject(string key, object? value, Type type, Action<string, object?> action)
    {
        // The declared type picks the branch, not the value, so a null array or list still reaches
        // the code that reports its zero count. Text and enumerations fall through to the last
        // branch as leaves.
        if (IsRecordType(type)) ControlClass(value, key, action);
        else if (type.IsArray) ControlArrayObject(key, value as Array, type, action);
        else if (type.IsGenericType) ControlGenericCollectionObject(key, value, type, action);
        else action(key, value);
    }

    public void ControlClass(object? record, string key, Action<string, object?> action)
    {
        if (record is null)
        {
            // A record-typed field must hold a record; skipping keeps the walk going for the others.
            RonduLog.LogError($"Save walk: no record under {key}");
            return;
        }
        // The fields come from the runtime type, so a derived record held in a base-typed field
        // has its derived fields walked too.
        foreach (var field in PublicFields(record.GetType()))
            ControlObject(FieldKey(key, field.Name), field.GetValue(record), field.FieldType, action);
    }

    public void ControlArrayObject(string key, Array? array, Type type, Action<string, object?> action)
    {
        if (!type.IsArray) return;
        if (array is null)
        {
            // When saving, this stores a count of 0, which the loader takes as nothing to read;
            // when deleting, the number is ignored and the count entry is removed.
            action(CountKey(key), 0);
            return;
        }
        var elementType = type.GetElementType()!;
        for (var i = 0; i < array.Length; i++)
            ControlObject(ElementKey(key, i), array.GetValue(i), elementType, action);
        action(CountKey(key), array.Length);
    }

    public void ControlGenericCollectionObject(string key, object? collection, Type type, Action<string, object?> action)
    {
        if (!type.IsGenericType) return;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (definition == typeof(List<>))
        {
            if (collection is not IList list)
            {
                action(CountKey(key), 0);
                return;
            }
            // A list holding 4 and 9 under "K.a" yields "K.a_0" = 4, "K.a_1" = 9 and then
            // "K.a_num" = 2. The count doubles as the next index.
            var count = 0;
            foreach (var element in list)
            {
                ControlObject(ElementKey(key, count), element, arguments[0], action);
                count++;
            }
            action(CountKey(key), count);
        }
        else if (definition == typeof(Dictionary<,>))
        {
            if (collection is not IDictionary dictionary)
            {
                action(CountKey(key), 0);
                return;
            }
            var count = 0;
            var entries = dictionary.GetEnumerator();
            while (entries.MoveNext())
            {
                // Key and value carry the same index, which is how loading pairs them again. Both
                // go back through ControlObject, so a value may itself be a record or a
                // collection.
                ControlObject(EntryKeyKey(key, count), entries.Key, arguments[0], action);
                ControlObject(EntryValueKey(key, count), entries.Value, arguments[1], action);
                count++;
            }
            action(CountKey(key), count);
        }
    }

    // ---- saving ----

    public void SaveValue(string key, object? value)
    {
        // The cases test the boxed value's own type. A boxed enumeration does not match int, so it
        // reaches the Enum case and is stored by name; a type without a case stores nothing.
        switch (value)
        {
            case null: return; // leaves whatever the key held before
            case int i: _store.SetInt(key, i); return;
            case string s: _store.SetString(key, s); return;
            case float f: _store.SetFloat(key, f); return;
            // Invariant formatting keeps the text independent of the device's language, as
            // LoadValue parses it the same way; -1 becomes "-1".
            case long l: _store.SetString(key, l.ToString(CultureInfo.InvariantCulture)); return;
            case bool b: _store.SetInt(key, b ? 1 : 0); return;
            case Enum e: _store.SetString(key, e.ToString()); return;
        }
    }

    public void SaveObject(string key, object? value, Type type) => ControlObject(key, value, type, _saveValue);

    public void SaveClass(object record, string header) => ControlClass(record, header, _saveValue);

    // ---- deleting ----

    public void DeleteSaveValue(string key, object? value)
    {
        // The value is unused and is there to fit the walk's action signature. The keys come from
        // the record's present contents: a list of two elements leads to _0, _1 and _num.
        if (_store.HasKey(key)) _store.DeleteKey(key);
    }

    public void DeleteSaveObject(string key, object? value, Type type) => ControlObject(key, value, type, _deleteSaveValue);

    public void DeleteSaveClass(object record, string header) => ControlClass(record, header, _deleteSaveValue);

    // ---- loading ----

    /// <summary>Reads one leaf; nothing (null) when the key is missing, holds another entry type or does not parse.</summary>
    public object? LoadValue(string key, Type type)
    {
        if (!_store.HasKey(key)) return null;
        if (type == typeof(int)) return _store.TryGetInt(key, out var i) ? i : WrongType(key, type);
        if (type == typeof(string)) return _store.TryGetString(key, out var s) ? s : WrongType(key, type);
        if (type == typeof(float)) return _store.TryGetFloat(key, out var f) ? f : WrongType(key, type);
        if (type == typeof(long))
        {
            if (!_store.TryGetString(key, out var text)) return WrongType(key, type);
            // AllowLeadingSign accepts "-1" but neither spaces nor group separators; a number
            // beyond 64 bits fails as well and ends in the warning.
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
            RonduLog.LogWarning($"Save store: \"{text}\" under {key} is not a 64-bit integer; the default is kept");
            return null;
        }
        // Saving writes 0 or 1, but any other nonzero number also reads as true.
        if (type == typeof(bool)) return _store.TryGetInt(key, out var b) ? b != 0 : WrongType(key, type);
        if (type.IsEnum)
        {
            if (!_store.TryGetString(key, out var name)) return WrongType(key, type);
            // Enum.TryParse alone would also accept digits such as "7" or names joined by commas,
            // so the text must first match one declared name exactly, case included.
            if (IsEnumeratorName(type, name) && Enum.TryParse(type, name, false, out var e)) return e;
            RonduLog.LogWarning($"Save store: \"{name}\" under {key} is not a {type.Name}; the default is kept");
            return null;
        }
        return null;
    }

    private static bool IsEnumeratorName(Type type, string name) =>
        Array.IndexOf(Enum.GetNames(type), name) >= 0;

    private static object? WrongType(string key, Type type)
    {
        RonduLog.LogWarning($"Save store: {key} holds another entry type than {type.Name}; the default is kept");
        return null;
    }

    public object? LoadObject(string key, Type type)
    {
        if (IsRecordType(type))
        {
            // Activator needs a concrete type with a public parameterless constructor; checking
            // first turns an exception into a log line and a null.
            if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                RonduLog.LogError($"Save store: {type.Name} under {key} has no parameterless constructor");
                return null;
            }
            // The constructor sets the defaults and LoadClass overwrites just what the store
            // holds, so a nested record comes back non-null even when none of its keys exist.
            var record = Activator.CreateInstance(type)!;
            LoadClass(record, key);
            return record;
        }
        if (type.IsArray) return LoadArrayObject(key, type);
        if (type.IsGenericType) return LoadGenericCollectionObject(key, type);
        return LoadValue(key, type);
    }

    /// <summary>Upper bound on a stored count, so a damaged count cannot ask for gigabytes.</summary>
    public const int MaxStoredCount = 1 << 20;

    private int LoadCount(string key)
    {
        var countKey = CountKey(key);
        if (!_store.TryGetInt(countKey, out var n)) return 0;
        // The bound is inclusive: 1048576 passes, 1048577 and -1 give 0. Callers size their
        // collections from this number, so the check has to come before they allocate.
        if (n < 0 || n > MaxStoredCount)
        {
            RonduLog.LogWarning($"Save store: count {n} under {countKey} is out of range; the default is kept");
            return 0;
        }
        return n;
    }

    public Array? LoadArrayObject(string key, Type type)
    {
        if (!type.IsArray) return null;
        var n = LoadCount(key);
        // A missing, rejected or zero count gives null here, and LoadField then keeps the array
        // the field already has.
        if (n == 0) return null;
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, n);
        for (var i = 0; i < n; i++)
        {
            var element = LoadObject(ElementKey(key, i), elementType);
            // An unreadable element is left at what CreateInstance put there, zero or null, and
            // the others keep their positions.
            if (element is not null) array.SetValue(element, i);
        }
        return array;
    }

    public object? LoadGenericCollectionObject(string key, Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (definition == typeof(List<>))
        {
            var n = LoadCount(key);
            if (n == 0) return null;
            // Here n is just the initial capacity; the list starts empty and the loop adds exactly
            // n items, with a default for each unreadable one so that later indexes do not shift.
            var list = (IList)Activator.CreateInstance(type, n)!;
            for (var i = 0; i < n; i++)
                list.Add(LoadObject(ElementKey(key, i), arguments[0]) ?? DefaultOf(arguments[0]));
            return list;
        }
        if (definition == typeof(Dictionary<,>))
        {
            var n = LoadCount(key);
            if (n == 0) return null;
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            for (var i = 0; i < n; i++)
            {
                var entryKey = LoadObject(EntryKeyKey(key, i), arguments[0]);
                if (entryKey is null)
                {
                    RonduLog.LogWarning($"Save store: entry {i} of {key} has no key; it is skipped");
                    continue;
                }
                // Assigning through the indexer lets a repeated key replace the earlier entry,
                // where Add would throw.
                dictionary[entryKey] = LoadObject(EntryValueKey(key, i), arguments[1]) ?? DefaultOf(arguments[1]);
            }
            return dictionary;
        }
        return null;
    }

    /// <summary>
    /// Gives a boxed zero value for value types, since a List&lt;int&gt; would refuse a null passed
    /// through IList.
    /// </summary>
    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    public void LoadField(object record, string key, FieldInfo field)
    {
        var value = LoadObject(key, field.FieldType);
        // Skipping null is what preserves the defaults set by the record's constructor and
        // initializers.
        if (value is not null) field.SetValue(record, value);
    }

    public void LoadClass(object record, string header)
    {
        foreach (var field in PublicFields(record.GetType()))
            LoadField(record, FieldKey(header, field.Name), field);
    }
}
