/*
 * Moves the player's progress between the live game and a SaveData record. CaptureState reads the
 * player and the clock, and takes the avatar's look from this component's own fields. RestoreState
 * goes the other way, passing numbers through the Restored helpers so that a damaged or older
 * record still gives values in range, while LoadBasic sets the values of a new game. Both end by
 * handing this component to the avatar's characterSetup, so the look fields must hold their final
 * values before that call. Without a player or a clock, the steps that need it are skipped.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves the player: wallet, activity counters, daily-reward dates, the clock's time of day, play time and the start
/// of the game. The avatar's elements and hair colour are kept in the record as they were read, until the avatar
/// holds them itself.
/// </summary>
public sealed partial class PlayerStatistics : GameComponent, ISaveable
{

    /// <summary>The avatar's look as last saved or restored.</summary>
    public int hair, beard, accessory, hat, shirt, pants, shoes;
    public bool isFemale;
    public Color hairColor = new(FreshHairChannel, FreshHairChannel, FreshHairChannel, 1f);

    /// <summary>The clock's source of "now" (a test fixes it).</summary>
    public Func<DateTime> now = static () => DateTime.Now;

    /// <summary>
    /// Looks the manager up only when none is assigned yet; GetResources itself replaces GM on
    /// every call.
    /// </summary>
    protected override void OnCreate()
    {
        if (GM == null) GetResources();
    }

    public void GetResources()
    {
        GM = Scene.FindComponent<GameManager>(true);
        if (GM == null) Log.Warning("Resources can't be retrived" + Name);
    }


    /// <summary>
    /// The clock is stored in whole minutes: 605.8 is written as 605, exactly 1440 as 0, and with
    /// no clock the new-game time of 550 is used.
    /// </summary>
    public object CaptureState()
    {
        var p = Game?.player;
        var clock = Game?.gametime;
        var s = new SaveData
        {
            time = StoredTime(clock?.timeOfTheDay ?? FreshTimeOfDay),
            hair = hair, beard = beard, accessory = accessory, hat = hat, shirt = shirt, pants = pants, shoes = shoes,
            isFemale = isFemale,
            hairColorR = hairColor.R, hairColorG = hairColor.G, hairColorB = hairColor.B,
        };
        // With no player the record still carries the time and the look; money, counters and dates
        // stay at their zero values.
        if (p == null) return s;
        s.money = p.GetPlayerMoneyAmount();
        s.race = p.race;
        s.dragRace = p.dragRace;
        s.timeAttack = p.timeAttack;
        s.rally = p.rally;
        s.job = p.job;
        s.refill = p.refill;
        s.garage = p.garage;
        s.tuning = p.tuning;
        s.drifting = p.drifting;
        s.driftingPoints = p.driftingPoints;
        s.deliveries = p.deliveries;
        s.checkpoints = p.checkpoints;
        s.offRoadRace = p.offRoadRace;
        s.tutorial = p.tutorial;
        s.appReview = p.appReview;
        s.lastReward = p.lastReward;
        s.lastMission = p.lastMission;
        s.lastRewardDay = p.lastRewardDay;
        s.timePlayed = p.timePlayed;
        s.startTime = p.startTime;
        return s;
    }

    public void RestoreState(object state)
    {
        var s = (SaveData)state;
        var p = Game?.player;
        var clock = Game?.gametime;
        if (p != null)
        {
            // Clamped before it reaches the wallet: a stored 2,000,000,000 comes back as
            // 999,999,999, and debts are bounded the same way below zero.
            p.SetMoney(RestoredMoney(s.money));
            p.job = RestoredCount(s.job);
            p.refill = RestoredCount(s.refill);
            p.tutorial = s.tutorial;
            p.race = RestoredCount(s.race);
            p.dragRace = RestoredCount(s.dragRace);
            p.timeAttack = RestoredCount(s.timeAttack);
            p.rally = RestoredCount(s.rally);
            p.lastReward = s.lastReward;
            p.lastRewardDay = RestoredRewardDay(s.lastRewardDay);
        }
        // Out-of-day values wrap instead of clamping: 1500 becomes 60 (01:00) and -10 becomes 1430
        // (23:50).
        clock?.SetDay(RestoredTime(s.time));
        if (p != null)
        {
            p.timePlayed = RestoredTimePlayed(s.timePlayed);
            p.deliveries = RestoredCount(s.deliveries);
            p.checkpoints = RestoredCount(s.checkpoints);
            p.offRoadRace = RestoredCount(s.offRoadRace);
            p.garage = RestoredCount(s.garage);
            p.tuning = RestoredCount(s.tuning);
            p.drifting = RestoredCount(s.drifting);
            p.driftingPoints = RestoredCount(s.driftingPoints);
            // A record without a start time holds DateTime.MinValue, which is replaced by the
            // current time; any other date is kept.
            p.startTime = RestoredStartTime(s.startTime, now());
            p.lastMission = s.lastMission;
            p.appReview = s.appReview;
        }
        (shirt, pants, hair, beard, accessory, hat, shoes) = (s.shirt, s.pants, s.hair, s.beard, s.accessory, s.hat, s.shoes);
        isFemale = s.isFemale;
        hairColor = new Color(RestoredHairChannel(s.hairColorR), RestoredHairChannel(s.hairColorG), RestoredHairChannel(s.hairColorB), 1f);
        // Apply receives this component, so it has to follow the look assignments above.
        p?.characterSetup?.Apply(this);
        p?.characterSetup?.CombineMesh();
    }

    public void LoadBasic()
    {
        var p = Game?.player;
        if (p != null)
        {
            p.SetMoney(FreshMoney);
            p.drifting = 0;
            p.tutorial = NewGameStart.TutorialDone(Runtime);
            p.job = p.refill = 0;
            p.timeAttack = p.rally = 0;
            p.race = p.dragRace = 0;
            // the daily rewards count days in UTC: a fresh game's "yesterday" must be on the same clock
            var today = now();
            // Only a Local time is converted; a Utc or Unspecified one from a replaced clock is
            // used as it is. At UTC+2, 00:30 on the 10th is 22:30 UTC on the 9th, so both reward
            // dates become midnight on the 8th.
            if (today.Kind == DateTimeKind.Local) today = today.ToUniversalTime();
            p.lastReward = p.lastMission = FreshRewardDate(today);
            p.lastRewardDay = 0;
            p.timePlayed = 0f;
            p.appReview = false;
            p.garage = p.tuning = 0;
            p.checkpoints = p.offRoadRace = 0;
            p.startTime = now();
        }
        hairColor = new Color(FreshHairChannel, FreshHairChannel, FreshHairChannel, 1f);
        var clock = Game?.gametime;
        clock?.SetDay(FreshTimeOfDay);
        p?.characterSetup?.Apply(this);
        p?.characterSetup?.CombineMesh();
    }
}
