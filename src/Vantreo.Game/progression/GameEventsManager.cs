namespace Vantreo.Game;

/// <summary>
/// The special-event settings. The field names are the keys of the remote "Game_Config" object, which
/// overwrites them once per run.
/// </summary>
public class GameEventsManager
{
    public string finishDate = "";
    /// <summary>A vehicle class name, "All", or "None"/empty.</summary>
    public string vehicleDiscount = "";
    public float vehicleDiscountValue;
    public bool upgradeDiscount;
    public float upgradeDiscountValue;
    /// <summary>"House", "Utility garage", or "None"/empty.</summary>
    public string propertyDiscount = "";
    public float propertyDiscountValue;
    /// <summary>"Races", "Jobs", "All", or "None"/empty.</summary>
    public string eventBonus = "";
    public float eventBonusValue;
    /// <summary>"Gift", "Treasure", "Halloween", or anything else for no boxes.</summary>
    public string eventBonusBox = "";
    public float eventBonusBoxRadius = 150f;
    public float eventBonusBoxSpawnTime = 600f;
    public float eventBonusBoxActiveTime = 300f;

    /// <summary>The box cycle counts in whole seconds: shorter times would spawn or expire a box on every check.</summary>
    public const float ShortestBoxTime = 1f;

    /// <summary>
    /// Whether a remote value suits its field: the reveal radius must be above 0 and the box times at least
    /// <see cref="ShortestBoxTime"/>, or the box cycle breaks. Percentages only need to be finite, their caps hold them.
    /// </summary>
    public static bool InRange(string field, float value) => float.IsFinite(value) && field switch
    {
        nameof(eventBonusBoxRadius) => value > 0f,
        nameof(eventBonusBoxSpawnTime) or nameof(eventBonusBoxActiveTime) => value >= ShortestBoxTime,
        _ => true,
    };

    /// <summary>The range <see cref="InRange"/> asks of a field, for the log.</summary>
    public static string RangeText(string field) => field switch
    {
        nameof(eventBonusBoxRadius) => "must be above 0",
        nameof(eventBonusBoxSpawnTime) or nameof(eventBonusBoxActiveTime) => "must be at least 1 second",
        _ => "must be a finite number",
    };

    /// <summary>The event discount on a kind of property ("House", "Utility garage"), percent: −30 to 0.</summary>
    public float GetPropertyDiscount(string propertyType)
    {
        if (string.IsNullOrEmpty(propertyDiscount) || propertyDiscount == "None" || propertyDiscount != propertyType) return 0f;
        var v = MathF.Min(MathF.Abs(propertyDiscountValue), 30f);
        return float.IsFinite(v) ? -v : 0f;
    }

    /// <summary>The event discount on tuning, percent: −50 to 0.</summary>
    public float GetUpgradeDicount()
    {
        if (!upgradeDiscount) return 0f;
        var v = MathF.Min(MathF.Abs(upgradeDiscountValue), 50f);
        return float.IsFinite(v) ? -v : 0f;
    }

    /// <summary>The bonus percentage an activity of <paramref name="kind"/> earns from the special event (0 to 50).</summary>
    public float GetActivitiesBonus(Activities.EventActivity kind)
    {
        var b = MathF.Min(MathF.Abs(eventBonusValue), 50f);
        if (!float.IsFinite(b)) return 0f;
        return eventBonus switch
        {
            "Races" => Activities.IsRace(kind) ? b : 0f,
            "Jobs" => Activities.IsRace(kind) ? 0f : b,
            "All" => b,
            _ => 0f,
        };
    }
    /// <summary>A percentage magnitude capped at <paramref name="cap"/>; a value that is not a finite number counts as 0.</summary>
    static float Capped(float value, float cap) => float.IsFinite(value) ? MathF.Min(MathF.Abs(value), cap) : 0f;

    /// <summary>The event discount on a vehicle of <paramref name="vehicleClass"/>, percent: −30 to 0.</summary>
    public float GetVehicleDiscount(Vehicle.Class vehicleClass) =>
        vehicleDiscount == vehicleClass.ToString() || vehicleDiscount == "All" ? GetVehicleDiscountPercent() : 0f;

    public float GetVehicleDiscountPercent() => -Capped(vehicleDiscountValue, 30f) + 0f;

    public float GetPropertyDiscountPercent() => -Capped(propertyDiscountValue, 30f) + 0f;

    public float GetActivitiesBonusPercent() => Capped(eventBonusValue, 50f);

    public BonusBoxDropType GetBonusBox() => eventBonusBox switch
    {
        "Gift" => BonusBoxDropType.Gift,
        "Treasure" => BonusBoxDropType.Treasure,
        "Halloween" => BonusBoxDropType.Halloween,
        _ => BonusBoxDropType.None,
    };
}

/// <summary>The kinds of bonus box a special event can hide in the town.</summary>
[Flags]
public enum BonusBoxDropType
{
    None = 0,
    Gift = 1,
    Treasure = 2,
    Halloween = 4,
}
