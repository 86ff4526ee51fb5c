using System.Globalization;
using System.Reflection;

namespace Rondu;

/// <summary>
/// A master table of records of type <typeparamref name="T"/>, filled from CSV rows by matching the header
/// row against the record's private fields ("id" fills <c>_id</c>). Bad cells are logged and keep their defaults.
/// </summary>
public class MasterDataTable<T> where T : new()
{
    public List<T> _dataList = new();

    /// <summary>The table's name in import messages; the resource name when loaded by name.</summary>
    public string _tableName = typeof(T).Name;

    /// <summary>Receives every import problem as well as the log; the chart validator listens here.</summary>
    internal Action<string>? ImportProblem;

    /// <summary>Replaces the records with those imported from <paramref name="rows"/>; row 0 is the header.</summary>
    public virtual void SetDataList(List<List<string>> rows)
    {
        _dataList.Clear();
        if (rows is null || rows.Count == 0) return;

        var header = rows[0];
        var keys = new string[header.Count];
        for (int i = 0; i < header.Count; i++) keys[i] = header[i].Length == 0 ? string.Empty : "_" + header[i];

        var fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.NonPublic);
        if (fields.Length == 0) return;
        var bindings = MakeFieldAccessList(fields, keys);

        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            object record = new T();
            foreach (var binding in bindings)
            {
                if (binding.indexValueObj is int index)
                {
                    if (index == -1) continue;
                    ReadCell(row, index, binding.field.FieldType, "_" + (string)binding.valueNameObj, value => binding.field.SetValue(record, value));
                }
                else
                {
                    var indices = (List<int>)binding.indexValueObj;
                    var names = (List<string>)binding.valueNameObj;
                    if (binding.field.GetValue(record) is not Array array) continue;
                    var elementType = binding.field.FieldType.GetElementType()!;
                    for (int e = 0; e < indices.Count && e < array.Length; e++)
                    {
                        if (indices[e] == -1) continue;
                        int at = e;
                        ReadCell(row, indices[e], elementType, names[e], value => array.SetValue(value, at));
                    }
                }
            }
            _dataList.Add((T)record);
        }
    }

    private void ReadCell(List<string> row, int index, Type type, string key, Action<object> store)
    {
        try
        {
            if (index >= row.Count) throw new FormatException($"no cell {index} in a row of {row.Count}");
            var value = LoadValueObject(type, row[index]);
            if (value is not null) store(value);
        }
        catch (Exception e)
        {
            var message = $"Field Format:{_tableName}:{key}:{e.Message}";
            RonduLog.LogError(message);
            if (IsBatch()) Console.Error.WriteLine(message);
            ImportProblem?.Invoke(message);
        }
    }

    /// <summary>Whether the process runs as an unattended build.</summary>
    public static bool IsBatch() => Environment.GetCommandLineArgs().Contains("-batchmode");

    public static bool IsNonSerializeField(FieldInfo field) => field.IsDefined(typeof(NonSerializedAttribute), false);

    public static List<FieldAccessData> MakeFieldAccessList(FieldInfo[] fields, string[] keys)
    {
        var list = new List<FieldAccessData>();
        foreach (var field in fields)
        {
            if (IsNonSerializeField(field)) continue;
            if (!field.FieldType.IsArray)
            {
                list.Add(new FieldAccessData
                {
                    field = field,
                    valueNameObj = field.Name.Substring(1),
                    indexValueObj = SearchKeyIndex(keys, field.Name),
                });
                continue;
            }
            var attribute = field.GetCustomAttribute<ArrayValueAttribute>();
            if (attribute is null) continue;
            var names = new List<string>(attribute.arrayCount);
            var indices = new List<int>(attribute.arrayCount);
            for (int i = 0; i < attribute.arrayCount; i++)
            {
                var name = string.Format(CultureInfo.InvariantCulture, attribute.format, attribute.firstIndex + i);
                names.Add(name);
                indices.Add(SearchKeyIndex(keys, name));
            }
            list.Add(new FieldAccessData { field = field, valueNameObj = names, indexValueObj = indices });
        }
        return list;
    }

    /// <summary>The index of <paramref name="searchName"/> among the keys up to the first empty one, or −1.</summary>
    public static int SearchKeyIndex(string[] keyNames, string searchName)
    {
        for (int i = 0; i < keyNames.Length; i++)
        {
            if (keyNames[i].Length == 0) break;
            if (keyNames[i] == searchName) return i;
        }
        return -1;
    }

    /// <summary>The cell parsed as <paramref name="type"/>, or null for a type the importer does not read. Throws on a bad number.</summary>
    public static object? LoadValueObject(Type type, string valueMsg)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(int)) return int.Parse(valueMsg, NumberStyles.Integer, inv);
        if (type == typeof(uint)) return uint.Parse(valueMsg, NumberStyles.Integer, inv);
        if (type == typeof(long)) return long.Parse(valueMsg, NumberStyles.Integer, inv);
        if (type == typeof(ulong)) return ulong.Parse(valueMsg, NumberStyles.Integer, inv);
        if (type == typeof(string)) return valueMsg.Replace("\r\n", "\n").Replace("\\n", "\n");
        if (type == typeof(float)) return float.Parse(valueMsg, NumberStyles.Float, inv);
        if (type == typeof(double)) return double.Parse(valueMsg, NumberStyles.Float, inv);
        if (type == typeof(bool)) return int.Parse(valueMsg, NumberStyles.Integer, inv) != 0;
        if (type.IsEnum)
        {
            if (Enum.TryParse(type, valueMsg, false, out var named)) return named;
            return Enum.ToObject(type, int.Parse(valueMsg, NumberStyles.Integer, inv));
        }
        return null;
    }
}
