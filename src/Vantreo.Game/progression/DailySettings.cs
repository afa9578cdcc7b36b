/*
 * Reads the daily gift and mission settings from JSON and makes sure callers get usable values.
 * Load fetches the text and passes it to Parse, which checks each value separately, so one bad
 * entry doesn't discard the good ones. If the text can't be read or parsed, Load returns a full
 * set of defaults.
 */
using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The authored daily gift amounts, the mission's reward and size, and the time service's host
/// ("content/progression/daily.json"). Bad values are logged and replaced by the defaults.</summary>
public sealed class DailySettings
{
    public const string ContentPath = "content/progression/daily.json";
    /// <summary>
    /// Its length is also the count Parse demands. The array is shared, so users copy it into a
    /// list of their own.
    /// </summary>
    public static readonly int[] DefaultRewards = [1500, 2000, 2500, 3000, 3500, 4000, 5000, 6000];

    /// <summary>One amount per item: Day 1 … Day 7, then "Everyday".</summary>
    public List<int> rewards = new(DefaultRewards);
    public float missionReward = 10000f;
    public float missionAmount = 3f;
    public string timeHost = "";

    public static DailySettings Load()
    {
        try { return Parse(ContentStore.ReadText(ContentPath)); }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            Log.Error($"Daily data: {ContentPath} can't be read: {e.Message}");
            return new DailySettings();
        }
    }

    /// <summary>
    /// Malformed JSON throws JsonException, which Load catches but a direct caller must handle. A
    /// key that is absent keeps its field's default.
    /// </summary>
    public static DailySettings Parse(string json)
    {
        var s = JsonSerializer.Deserialize<DailySettings>(json, TownData.Json) ?? new DailySettings();
        if (s.rewards == null || s.rewards.Count != DefaultRewards.Length || s.rewards.Any(r => r < 0))
        {
            Log.Error($"Daily data: \"rewards\" needs {DefaultRewards.Length} amounts of 0 or more; the defaults are used.");
            s.rewards = new List<int>(DefaultRewards);
        }
        // NaN compares false with everything, so the range test alone would let it through.
        if (!float.IsFinite(s.missionReward) || s.missionReward < 0f)
        {
            Log.Error("Daily data: \"missionReward\" is not a valid amount; 10000 is used.");
            s.missionReward = 10000f;
        }
        if (!float.IsFinite(s.missionAmount) || s.missionAmount < 1f)
        {
            Log.Error("Daily data: \"missionAmount\" needs at least 1; 3 is used.");
            s.missionAmount = 3f;
        }
        s.timeHost ??= "";
        return s;
    }
}
