using System.Globalization;

namespace Vantreo.Game;

/// <summary>
/// The rules of race events as plain functions: the per-kind constants, money and targets, stars by place, time and
/// drift score, the opponents' aggressiveness and the HUD text.
/// </summary>
public static class RaceRules
{
    /// <summary>Money base, speed factor and completion-bonus fraction of a kind.</summary>
    public static (float money, float speed, float bonus) Constants(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Race => (3850f, 1f, 0.3f),
        Activities.EventActivity.DragRace => (1155f, 1f, 0.35f),
        Activities.EventActivity.TimeAttack => (2310f, 1f, 0.2f),
        Activities.EventActivity.Rally => (2695f, 0.8f, 0.25f),
        Activities.EventActivity.OffRoadRace => (3850f, 1f, 0.3f),
        Activities.EventActivity.Drifting => (3080f, 0.5f, 0.3f),
        _ => (3850f, 1f, 0.3f),
    };

    /// <summary>Opponents a kind races against.</summary>
    public static int OpponentsFor(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Race or Activities.EventActivity.OffRoadRace => 3,
        Activities.EventActivity.DragRace => 1,
        _ => 0,
    };

    /// <summary>Score band half-width around the player's full-upgrade score.</summary>
    public static float Tolerance(float fullScore) => fullScore < 0f ? 0f : 10f * MathF.Min(fullScore / 100f, 1f);

    /// <summary>Money for 3, 2, 1 and 0 stars from the player vehicle's score and the track length.</summary>
    public static (int m3, int m2, int m1, int m0) Money(Activities.EventActivity kind, float score, float distance)
    {
        var m = score / 100f * Constants(kind).money + distance / 6f;
        return ((int)MathF.Floor(m), (int)MathF.Floor(m * 0.5f), (int)MathF.Floor(m / 3f), (int)MathF.Floor(m * 0.25f));
    }

    /// <summary>The gold time (seconds): the track at the mean of the slowest and fastest assumed speeds for the car's potential.</summary>
    public static float GoldTime(Activities.EventActivity kind, float fullScore, float distance)
    {
        var u = Math.Clamp(fullScore / 100f, 0f, 1f);
        var v = ((50f * u + 70f) + (70f * u + 90f)) / 2f;
        var t = distance / (Constants(kind).speed * v / 3.6f);
        return float.IsFinite(t) ? t : 0f;
    }

    /// <summary>Silver and bronze from the gold time: 3 s and then 6 s more per kilometre.</summary>
    public static (float silver, float bronze) SlowerTimes(float gold, float distance)
    {
        var silver = gold + 3f * distance / 1000f;
        return (silver, silver + 6f * distance / 1000f);
    }

    /// <summary>Drift targets for 3, 2, 1 and 0 stars.</summary>
    public static (float d3, float d2, float d1, float d0) DriftTargets(float fullScore, int checkpoints, float distance)
    {
        var u = Math.Clamp(fullScore / 100f, 0f, 1f);
        var d3 = (25f * u + 20f) * checkpoints + distance / 10f;
        var d2 = 0.9f * d3;
        var d1 = 0.8f * d2;
        return (d3, d2, d1, 0.7f * d1);
    }

    /// <summary>Aggressiveness of the opponents: grows with the player car's potential and installed upgrades.</summary>
    public static float Aggressiveness(bool tutorial, float fullScore, int upgradeSum)
    {
        if (tutorial) return 0.5f;
        var b = 0.8f + 0.15f * Math.Clamp(fullScore / 40f, 0f, 1f);
        return b + (1f - b) * Math.Clamp(upgradeSum / 21f, 0f, 1f);
    }

    /// <summary>Stars of a finished run.</summary>
    public static int Stars(Activities.EventActivity kind, int botsAhead, float time, float gold, float silver, float bronze,
        float driftScore = 0f, float d3 = 0f, float d2 = 0f, float d1 = 0f)
    {
        int stars;
        switch (kind)
        {
            case Activities.EventActivity.Race:
            case Activities.EventActivity.OffRoadRace:
                stars = botsAhead switch { 0 => 3, 1 => 2, 2 => 1, _ => 0 };
                break;
            case Activities.EventActivity.DragRace:
                stars = botsAhead == 0 ? 3 : 0;
                break;
            case Activities.EventActivity.TimeAttack:
            case Activities.EventActivity.Rally:
                stars = time <= gold ? 3 : time > gold && time < silver ? 2 : time <= bronze ? 1 : 0;
                break;
            case Activities.EventActivity.Drifting:
            {
                var timeStars = time <= gold ? 3 : time > gold && time < silver ? 2 : time > silver && time < bronze ? 1 : 0;
                var driftStars = driftScore >= d3 && time <= gold ? 3 : driftScore > d2 && driftScore < d3 ? 2 : driftScore > d1 && driftScore < d2 ? 1 : 0;
                stars = (timeStars + driftStars) / 2;
                break;
            }
            default:
                stars = 0;
                break;
        }
        return Math.Clamp(stars, 0, 3);
    }

    /// <summary>The completion bonus of a run.</summary>
    public static int Bonus(Activities.EventActivity kind, float reward, int stars) =>
        (int)MathF.Floor(Constants(kind).bonus * reward * stars / 3f);

    /// <summary>The HUD text of a running event.</summary>
    public static string HudText(float time, int playerPos, int totalCars, float driftScore, float driftTarget, int checkpoint, int checkpoints)
    {
        var place = totalCars >= 2
            ? string.Format(CultureInfo.InvariantCulture, "<size=%25><b>PLACE</b>\n<size=%50><color=#DD0031><i><b>{0}</b></color>/{1}</i>\n", playerPos, totalCars)
            : "";
        var drift = driftTarget > 0f
            ? "<size=%25>\n<b>DRIFT</b>\n<size=%50><color=#DD0031><i><b>" + UiUtilities.ConvertToUnit(driftScore) + "</b></color>/" + UiUtilities.ConvertToUnit(driftTarget) + "</i>"
            : "";
        var cp = string.Format(CultureInfo.InvariantCulture, "<size=%25>\n<b>CP</b>\n<size=%50><color=#DD0031><i><b>{0}</b></color>/{1}</i><size=%25>\n{2}",
            checkpoint, checkpoints, UiUtilities.StringTime(time));
        return place + drift + cp;
    }
}
