namespace Vantreo.Game;

public sealed partial class PlayerStatistics
{
    /// <summary>The player's saved statistics: wallet, activity counters, daily-reward dates, clock time, avatar look.
    /// A field missing from an older save reads as its zero value (a <see cref="startTime"/> of
    /// <see cref="DateTime.MinValue"/> means "written before the field existed").</summary>
    public sealed class SaveData
    {
        public int money;
        public int time;
        public int race;
        public int dragRace;
        public int timeAttack;
        public int rally;
        public int job;
        public int refill;
        public int garage;
        public int tuning;
        public int drifting;
        public int driftingPoints;
        public int deliveries;
        public int checkpoints;
        public int offRoadRace;
        public bool tutorial;
        public bool isFemale;
        public bool appReview;
        public DateTime lastReward;
        public DateTime lastMission;
        public int lastRewardDay;
        public float timePlayed;
        public int hair;
        public int beard;
        public int accessory;
        public int hat;
        public int shirt;
        public int pants;
        public int shoes;
        public float hairColorR;
        public float hairColorG;
        public float hairColorB;
        public DateTime startTime;
    }

    /// <summary>The wallet's bounds: far past any price, far enough from the int limits that a payment cannot wrap.</summary>
    public const int MaxMoney = 999_999_999;

    /// <summary>The most an activity counter or a day counter comes back with from a save.</summary>
    public const int MaxCount = 999_999_999;

    /// <summary>A stored balance within the wallet's bounds.</summary>
    public static int RestoredMoney(int stored) => Math.Clamp(stored, -MaxMoney, MaxMoney);

    /// <summary>A stored counter within 0 … <see cref="MaxCount"/>, so the next step up cannot wrap it negative.</summary>
    public static int RestoredCount(int stored) => Math.Clamp(stored, 0, MaxCount);

    /// <summary>Money a new game starts with.</summary>
    public const int FreshMoney = 3621;

    /// <summary>The clock's time of day in a new game: 09:10.</summary>
    public const int FreshTimeOfDay = 550;

    /// <summary>Highest streak position of the daily gift ("Everyday").</summary>
    public const int LastRewardDayMax = 7;

    /// <summary>Minutes of a day.</summary>
    public const int MinutesPerDay = 1440;

    /// <summary>The clock's time of day as stored: truncated to whole minutes, exactly 1440 written as 0.</summary>
    public static int StoredTime(float timeOfTheDay)
    {
        if (!float.IsFinite(timeOfTheDay)) return 0;
        var t = (int)MathF.Truncate(timeOfTheDay);
        return t == MinutesPerDay ? 0 : t;
    }

    /// <summary>A stored time of day as the clock takes it; a value outside a day wraps into it.</summary>
    public static int RestoredTime(int stored) => ((stored % MinutesPerDay) + MinutesPerDay) % MinutesPerDay;

    /// <summary>A streak position the daily gift panel can index (0 … 7).</summary>
    public static int RestoredRewardDay(int stored) => Math.Clamp(stored, 0, LastRewardDayMax);

    /// <summary>A stored start of the game; a record from before the field existed starts now.</summary>
    public static DateTime RestoredStartTime(DateTime stored, DateTime now) => stored == DateTime.MinValue ? now : stored;

    /// <summary>Yesterday at midnight: a new game's daily gift and daily mission are available at once.</summary>
    public static DateTime FreshRewardDate(DateTime now) => now.Date.AddDays(-1);

    /// <summary>Seconds of play as the avatar keeps counting them: never negative or not a number.</summary>
    public static float RestoredTimePlayed(float stored) => float.IsFinite(stored) && stored > 0f ? stored : 0f;

    /// <summary>A colour channel within 0 … 1; not a number becomes the fresh hair's 0.1.</summary>
    public static float RestoredHairChannel(float stored) => float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : FreshHairChannel;

    /// <summary>Each channel of a new game's hair colour.</summary>
    public const float FreshHairChannel = 0.1f;
}
