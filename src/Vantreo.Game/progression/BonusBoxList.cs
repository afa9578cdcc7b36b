using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The authored drops of the bonus boxes, read from "content/progression/bonusboxes.json" and checked by kind: an
/// entry of an unknown kind, without a name, with a reward that is not a finite amount of 0 or more, or of a kind
/// already listed is logged and left out. A kind left without a drop gets no boxes.
/// </summary>
public static class BonusBoxList
{
    public const string ContentPath = "content/progression/bonusboxes.json";

    public sealed class Entry
    {
        public string type = "";
        public string name = "";
        public float reward;
    }

    public sealed class File
    {
        public List<Entry> drops = new();
    }

    public static List<Entry> Load()
    {
        try { return Parse(ContentStore.ReadText(ContentPath)); }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            Log.Error($"Bonus box data: {ContentPath} can't be read: {e.Message}");
            return new List<Entry>();
        }
    }

    public static List<Entry> Parse(string json)
    {
        var file = JsonSerializer.Deserialize<File>(json, TownData.Json) ?? new File();
        var list = new List<Entry>();
        var seen = new HashSet<BonusBoxDropType>();
        foreach (var e in file.drops ?? [])
        {
            var type = Kind(e.type);
            if (type == BonusBoxDropType.None)
            {
                Log.Error($"Bonus box data: unknown box kind '{e.type}'.");
                continue;
            }
            if (string.IsNullOrWhiteSpace(e.name))
            {
                Log.Error($"Bonus box data: the {e.type} drop has no name.");
                continue;
            }
            if (!float.IsFinite(e.reward) || e.reward < 0f)
            {
                Log.Error($"Bonus box data: the {e.type} drop has no valid reward.");
                continue;
            }
            if (!seen.Add(type))
            {
                Log.Error($"Bonus box data: the {e.type} drop is listed twice.");
                continue;
            }
            list.Add(e);
        }
        foreach (var t in Kinds)
            if (!seen.Contains(t)) Log.Error($"Bonus box data: no drop of kind {t}.");
        return list;
    }

    /// <summary>The box kinds an event can name.</summary>
    public static readonly BonusBoxDropType[] Kinds = [BonusBoxDropType.Gift, BonusBoxDropType.Treasure, BonusBoxDropType.Halloween];

    /// <summary>The kind written in the data, by its exact name; anything else is <see cref="BonusBoxDropType.None"/>.</summary>
    public static BonusBoxDropType Kind(string? name) => new GameEventsManager { eventBonusBox = name ?? "" }.GetBonusBox();
}
