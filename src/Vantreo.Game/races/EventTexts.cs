/*
 * Builds rich-text strings for the race and job panels, joining size, colour and sprite tags with
 * values formatted by UiUtilities and titles taken from JobKinds. The methods hold no state and
 * only return strings, so callers can use them in any order. RaceResult and JobResult give the
 * second line of the heading that OverTitle builds, and their tags are written to fit that place.
 */
namespace Vantreo.Game;

/// <summary>The texts of the preparation and results panels.</summary>
public static class EventTexts
{
    /// <summary>
    /// The italic, bold and last size tags stay open, so anything appended to the result would take
    /// on the same style.
    /// </summary>
    public static string PrepTitle(string what, Activities.EventActivity kind) =>
        "<size=50><color=#DD0031>" + what + "</color>\n<i><b><size=100>" + JobKinds.Title(kind);

    public static string JobDescription(Activities.EventActivity kind, float reward) =>
        "<size=25>" + JobKinds.Description(kind) + "\n\n<size=30><color=#DD0031>REWARD</color>\n<size=25><sprite name=money>" + UiUtilities.ConvertToUnit(reward);

    /// <summary>An opponent's score and how far it is from the player's (a stronger one shows a red plus).</summary>
    public static string OpponentScore(float opponent, float player)
    {
        // Positive means the opponent scores higher. For 412.5 against 400 the row reads 412.5VP
        // and a red +12.5; against 420 it reads a green -7.5, the minus coming from the number
        // itself. An equal score shows a green 0.0.
        var d = opponent - player;
        return opponent.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "<color=#FFD400><size=15>VP</color></size> "
            + (d > 0f ? "<color=#FF0000>+" : "<color=green>") + d.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>
    /// The gold time appears only for time attack, rally and drifting, and the drift target only
    /// for drifting. Other kinds ignore both arguments, and the two texts become empty.
    /// </summary>
    public static string RaceDescription(Activities.EventActivity kind, float distance, int checkpoints, int participants, float gold, float driftScore3s, float money3s)
    {
        var timeText = kind is Activities.EventActivity.TimeAttack or Activities.EventActivity.Rally or Activities.EventActivity.Drifting
            ? "You must complete the challenge in under <color=#DD0031>" + UiUtilities.StringTime(gold) + "</color>,"
            : "";
        var driftText = kind == Activities.EventActivity.Drifting
            ? "</color> and do over <color=#DD0031>" + UiUtilities.ConvertToUnit(driftScore3s) + "</color> drift points"
            : "";
        return "<size=25>" + "This competition is held on a <color=#DD0031>" + UiUtilities.ConvertToUnit(distance) + "-meter</color> course that has <color=#DD0031>" + checkpoints
            + " checkpoints</color>. \nThere are <color=#DD0031>" + participants + "</color> participant(s) overall.\n\n" + timeText + driftText
            + "\n\n<size=30><color=#DD0031>REWARD</color>\n<sprite name=money>" + UiUtilities.ConvertToUnit(money3s);
    }

    /// <summary>The result line of a finished race event.</summary>
    public static string RaceResult(Activities.EventActivity kind, int endStars)
    {
        // A drag race knows two places, so a result below three stars reads as second.
        if (kind == Activities.EventActivity.DragRace) return endStars == 3 ? Finished("1ST") : Finished("2ND");
        // The place is four minus the stars: 3 gives 1ST, 1 gives 3RD, and 0 falls to the default,
        // 4TH.
        return endStars switch
        {
            3 => Finished("1ST"),
            2 => Finished("2ND"),
            1 => Finished("3RD"),
            _ => Finished("4TH"),
        };
        static string Finished(string place) => "</color><i><b>FINISHED</i> <color=#DD0031>" + place + "</B>";
    }

    /// <summary>The result line of a finished job run.</summary>
    public static string JobResult(Activities.EventActivity kind, int endStars, int reached, int checkpoints)
    {
        // One star is enough for success; only zero counts as failed. Courier runs ignore this
        // word and show the checkpoints reached out of the total.
        var s = endStars != 0 ? "SUCCESSFUL" : "FAILED";
        // The leading closing colour tag ends the red that OverTitle opens before OVER. Kinds not
        // listed give an empty line.
        return kind switch
        {
            Activities.EventActivity.Courier => "</color><i><b>DELIVERED</i> <color=#DD0031>" + reached + "/" + checkpoints + "</b>",
            Activities.EventActivity.Aggregate or Activities.EventActivity.Wood or Activities.EventActivity.Fuel => "</color><i><b>DELIVERY</i> <color=#DD0031>" + s + "</b>",
            Activities.EventActivity.Tow => "</color><i><b>TOWING</i> <color=#DD0031>" + s + "</b>",
            Activities.EventActivity.Resupply => "</color><i><b>RESYPPLY</i> <color=#DD0031>" + s + "</b>",
            Activities.EventActivity.Waste => "</color><i><b>WASTE COLLECTION</i> <color=#DD0031>" + s + "</b>",
            _ => "",
        };
    }

    /// <summary>
    /// The colour opened here is left for the result to close, which is why the result texts start
    /// with a closing tag.
    /// </summary>
    public static string OverTitle(string title, string result) => "<b><size=50>" + title + " <color=#DD0031>OVER\n<size=100>" + result;

    public static string OverDescription(string time, string rewardLines) =>
        "<size=25><sprite name=cronometer>" + time + "\n\n<color=#DD0031>REWARD</color>\n" + rewardLines;
}
