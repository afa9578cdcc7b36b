using System.Reflection;

namespace Vantreo.Game;

/// <summary>The type of a saved field as the file records it.</summary>
public enum SaveFieldType { Int32, Float, Bool, DateTime, Int32List, RecordList }

/// <summary>One field of a record kind: its stored name, its type and where it lives on the record class.</summary>
public sealed class SaveField
{
    internal SaveField(FieldInfo info, SaveFieldType type, SaveRecordKind? element)
    {
        Info = info;
        Type = type;
        Element = element;
    }

    public string Name => Info.Name;
    public SaveFieldType Type { get; }

    /// <summary>The kind of each element of a <see cref="SaveFieldType.RecordList"/>.</summary>
    public SaveRecordKind? Element { get; }
    internal FieldInfo Info { get; }
}

/// <summary>A kind of saved record: the name the file carries, the component it belongs to and its fields.</summary>
public sealed class SaveRecordKind
{
    readonly Func<object> create;
    readonly Dictionary<string, SaveField> byName = new(StringComparer.Ordinal);

    internal SaveRecordKind(string name, string? component, Type type, Func<object> create)
    {
        Name = name;
        Component = component;
        Type = type;
        this.create = create;
    }

    /// <summary>The record's type name as stored ("SaveData", "PlayerStatistics.SaveData", …).</summary>
    public string Name { get; }

    /// <summary>The class name of the component whose record this is; null for records that only live inside another.</summary>
    public string? Component { get; }
    public Type Type { get; }
    public IReadOnlyList<SaveField> Fields { get; private set; } = [];

    internal object Create() => create();

    public SaveField? Field(string name) => byName.GetValueOrDefault(name);

    internal void SetFields(List<SaveField> fields)
    {
        Fields = fields;
        foreach (var f in fields) byName[f.Name] = f;
    }
}

/// <summary>
/// The closed set of record kinds a saved game may hold. A file names its records by these names only; nothing
/// read from a file ever chooses a type outside this table.
/// </summary>
public static class SaveRecordKinds
{
    static readonly Dictionary<string, SaveRecordKind> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, SaveRecordKind> byType = new();

    static SaveRecordKinds()
    {
        Add<SaveData.Objective>("Objective", null);
        Add<PlayerStatistics.SaveData>("PlayerStatistics.SaveData", "PlayerStatistics");
        Add<SaveData>("SaveData", "GameManagerInfo");
        Add<SettingsInfo.SaveData>("SettingsInfo.SaveData", "SettingsInfo");
        Add<VehicleInfo.SaveData>("VehicleInfo.SaveData", "VehicleInfo");
        Add<HouseInfo.SaveData>("HouseInfo.SaveData", "HouseInfo");
        Add<PropertyInfo.SaveData>("PropertyInfo.SaveData", "PropertyInfo");
        foreach (var kind in byName.Values) kind.SetFields(FieldsOf(kind.Type));
    }

    public static IEnumerable<SaveRecordKind> All => byName.Values;

    public static SaveRecordKind? ByName(string name) => byName.GetValueOrDefault(name);

    public static SaveRecordKind? ByType(Type type) => byType.GetValueOrDefault(type);

    static SaveRecordKind Add<T>(string name, string? component) where T : class, new()
    {
        var kind = new SaveRecordKind(name, component, typeof(T), static () => new T());
        byName.Add(name, kind);
        byType.Add(typeof(T), kind);
        return kind;
    }

    static List<SaveField> FieldsOf(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken)); // declaration order = stored order
        var list = new List<SaveField>(fields.Length);
        foreach (var f in fields)
        {
            var t = f.FieldType;
            if (t == typeof(int)) list.Add(new SaveField(f, SaveFieldType.Int32, null));
            else if (t == typeof(float)) list.Add(new SaveField(f, SaveFieldType.Float, null));
            else if (t == typeof(bool)) list.Add(new SaveField(f, SaveFieldType.Bool, null));
            else if (t == typeof(DateTime)) list.Add(new SaveField(f, SaveFieldType.DateTime, null));
            else if (t == typeof(List<int>)) list.Add(new SaveField(f, SaveFieldType.Int32List, null));
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && byType.TryGetValue(t.GetGenericArguments()[0], out var element))
                list.Add(new SaveField(f, SaveFieldType.RecordList, element));
            else throw new InvalidOperationException($"{type.Name}.{f.Name}: {t.Name} cannot be saved");
        }
        return list;
    }
}
