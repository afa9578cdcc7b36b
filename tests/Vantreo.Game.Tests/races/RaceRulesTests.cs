using Vantreo.Engine;

namespace Vantreo.Game.Tests.Races;

/// <summary>The race rules worked out by hand: stars by place, time and drift, money, the gold time, the HUD text and the opponent choice.</summary>
public class RaceRulesTests
{
    const Activities.EventActivity Race = Activities.EventActivity.Race, Drag = Activities.EventActivity.DragRace,
        Attack = Activities.EventActivity.TimeAttack, Drift = Activities.EventActivity.Drifting;

    [Theory]
    [InlineData(Race, 0, 3)]
    [InlineData(Race, 1, 2)]
    [InlineData(Race, 2, 1)]
    [InlineData(Race, 3, 0)]
    [InlineData(Drag, 0, 3)]
    [InlineData(Drag, 1, 0)]
    public void Places_give_stars(Activities.EventActivity kind, int ahead, int stars) =>
        Assert.Equal(stars, RaceRules.Stars(kind, ahead, 0f, 0f, 0f, 0f));

    [Theory]
    [InlineData(90f, 3)]     // at gold exactly
    [InlineData(91f, 2)]
    [InlineData(96f, 1)]     // at silver exactly: the 2-star window excludes its ends
    [InlineData(100f, 1)]
    [InlineData(114f, 1)]    // at bronze exactly
    [InlineData(114.5f, 0)]
    public void Time_attack_stars_by_the_time_and_its_window_ends(float time, int stars) =>
        Assert.Equal(stars, RaceRules.Stars(Attack, 0, time, 90f, 96f, 114f));

    [Theory]
    [InlineData(80f, 950f, 2)]   // time 3 + drift 2 → 2
    [InlineData(80f, 1000f, 3)]  // both 3
    [InlineData(95f, 1000f, 1)]  // over gold: the drift target earns nothing, time 2 → 1
    [InlineData(80f, 100f, 1)]   // time 3, drift 0 → 1
    public void Drift_stars_average_time_and_drift(float time, float score, int stars) =>
        Assert.Equal(stars, RaceRules.Stars(Drift, 0, time, 90f, 96f, 114f, score, 1000f, 900f, 720f));

    [Fact]
    public void Money_gold_time_and_bonus_follow_the_formulas()
    {
        // m = 50 / 100 × 3850 + 3000 / 6 = 2425
        Assert.Equal((2425, 1212, 808, 606), RaceRules.Money(Race, 50f, 3000f));
        // u = 0.5: v = (95 + 125) / 2 = 110 km/h; 3000 / (110 / 3.6) = 98.18 s
        Assert.Equal(98.18f, RaceRules.GoldTime(Race, 50f, 3000f), 2);
        // rally runs at 0.8 of that speed
        Assert.Equal(98.18f / 0.8f, RaceRules.GoldTime(Activities.EventActivity.Rally, 50f, 3000f), 1);
        var (silver, bronze) = RaceRules.SlowerTimes(98.18f, 3000f);
        Assert.Equal(107.18f, silver, 2);
        Assert.Equal(125.18f, bronze, 2);
        // a race won with one car ahead: 2 stars, bonus floor(0.3 × 1212 × 2 / 3) = 242
        Assert.Equal(242, RaceRules.Bonus(Race, 1212f, 2));
        Assert.Equal(0, RaceRules.Bonus(Drag, 606f, 0));
        Assert.Equal(0f, RaceRules.Tolerance(-5f));
        Assert.Equal(6.6f, RaceRules.Tolerance(66f), 3);
    }

    [Fact]
    public void The_hud_text_has_place_drift_and_checkpoint_parts()
    {
        Assert.Equal("<size=%25><b>PLACE</b>\n<size=%50><color=#DD0031><i><b>2</b></color>/4</i>\n<size=%25>\n<b>CP</b>\n<size=%50><color=#DD0031><i><b>3</b></color>/12</i><size=%25>\n01:05",
            RaceRules.HudText(65f, 2, 4, 0f, 0f, 3, 12));
        Assert.Equal("<size=%25>\n<b>DRIFT</b>\n<size=%50><color=#DD0031><i><b>1.234</b></color>/5.000</i><size=%25>\n<b>CP</b>\n<size=%50><color=#DD0031><i><b>0</b></color>/8</i><size=%25>\n00:00",
            RaceRules.HudText(0f, 1, 1, 1234f, 5000f, 0, 8));
    }

    [Fact]
    public void A_short_pool_widens_the_band_and_races_with_what_there_is()
    {
        var slots = Enumerable.Range(0, 4).Select(_ => new BotVehicles.Slot()).ToList();
        var candidates = new List<(BotVehicles.Slot, float)> { (slots[0], 50f), (slots[1], 71f), (slots[2], 90f), (slots[3], 200f) };
        var first = new Func<int, int, int>((lo, _) => lo);
        // band 50 ± 5: one; widening by 5 at a time reaches 71 and 90 next
        var chosen = RaceEvent.Choose(candidates, 50f, 5f, 3, first);
        Assert.Equal([slots[0], slots[1], slots[2]], chosen);
        // more needed than the pool has: every candidate, and it ends
        Assert.Equal(4, RaceEvent.Choose(candidates, 50f, 5f, 6, first).Count);
        Assert.Empty(RaceEvent.Choose([], 50f, 5f, 3, first));
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(-135f, true)]
    [InlineData(90f, false)]
    [InlineData(0f, false)]
    [InlineData(30f, false)]
    [InlineData(315.4f, true)]
    public void Corner_checkpoints_are_turned_by_an_odd_multiple_of_45(float yaw, bool corner) =>
        Assert.Equal(corner, RacingAIVehicle.MarksCorner(yaw));
}
