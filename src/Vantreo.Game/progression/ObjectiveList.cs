using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The authored objective chains, read from "content/progression/objectives.json" and checked by name: a broken
/// entry (unknown type, target not above 0, reward not a finite amount of 0 or more, a name already used) is logged
/// and left out, so the rest of the chains still work.
/// </summary>
public static class ObjectiveList
{
    public const string ContentPath = "content/progression/objectives.json";

    public sealed class Entry
    {
        public string type = "";
        public int target;
        public float reward;
    }

    public sealed class File
    {
        public List<Entry> objectives = new();
    }

    /// <summary>The chains from the game's content; an empty list (logged) when the file cannot be read.</summary>
    public static List<Objective> Load()
    {
        try { return Parse(ContentStore.ReadText(ContentPath)); }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            Log.Error($"Objectives data: {ContentPath} can't be read: {e.Message}");
            return new List<Objective>();
        }
    }

    /// <summary>Reads and checks the list; the first objective of each type opens from the start.</summary>
    public static List<Objective> Parse(string json)
    {
        var file = JsonSerializer.Deserialize<File>(json, TownData.Json) ?? new File();
        var list = new List<Objective>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<ObjectiveType>();
        foreach (var e in file.objectives)
        {
            if (!Enum.TryParse<ObjectiveType>(e.type, false, out var type) || !Enum.IsDefined(type) || int.TryParse(e.type, out _))
            {
                Log.Error($"Objectives data: unknown objective type '{e.type}'.");
                continue;
            }
            var name = SaveData.ObjectiveName(type, e.target);
            if (e.target <= 0)
            {
                Log.Error($"Objectives data: {name} needs a target above 0.");
                continue;
            }
            if (!float.IsFinite(e.reward) || e.reward < 0f)
            {
                Log.Error($"Objectives data: {name} has no valid reward.");
                continue;
            }
            if (!names.Add(name))
            {
                Log.Error($"Objectives data: {name} is listed twice.");
                continue;
            }
            var first = seen.Add(type);
            list.Add(new Objective { type = type, targetValue = e.target, reward = e.reward, first = first, active = first });
        }
        foreach (var t in Enum.GetValues<ObjectiveType>())
            if (!seen.Contains(t)) Log.Error($"Objectives data: no objective of type {t}.");
        return list;
    }
}
