/*
 * Maps each objective type to the wording of its row and to the player counter it is measured on.
 * ObjectivesManager uses both: For supplies the text around the target when a row is filled, while
 * Counter is read once to stamp an objective's start value and again on each refresh to find the
 * progress since then. Without a player, Counter gives 0 instead of throwing. A new ObjectiveType
 * needs a case in both switches, as their defaults are empty text and 0, not an error.
 */
namespace Vantreo.Game;

/// <summary>What each objective row says: the title around the target and what counts towards it.</summary>
public static class ObjectiveTexts
{
    const string Stars = "(<sprite name=stary><sprite name=stary><sprite name=stary>)";

    /// <summary>
    /// Shared by the six types that count wins, so an edit here changes all of their descriptions.
    /// </summary>
    static string Win(string events) =>
        "Use any vehicle that is allowed in <b>" + events + "</b> to complete this objective, only when you win on <b>1st place</b> " + Stars + " the progress will be registered.";

    /// <summary>
    /// The manager joins prefix, formatted target and suffix into the title: a Race target shown as
    /// 5 reads "Win 5 race events." with the number colored. The prefix opens the color tag and the
    /// suffix closes it, so the two must be changed together.
    /// </summary>
    public static (string prefix, string suffix, string description) For(ObjectiveType type) => type switch
    {
        ObjectiveType.Race => ("Win <color=#DD0031>", "</color> race events.", Win("race events")),
        ObjectiveType.DragRace => ("Win <color=#DD0031>", "</color> drag race events.", Win("drag race events")),
        ObjectiveType.TimeAttack => ("Win <color=#DD0031>", "</color> time attack events.", Win("time attack events")),
        ObjectiveType.Rally => ("Win <color=#DD0031>", "</color> rally events.", Win("rally events")),
        ObjectiveType.OffRoadRace => ("Win <color=#DD0031>", "</color> off-road race events.", Win("off-road race events")),
        ObjectiveType.Drifting => ("Win <color=#DD0031>", "</color> drifting events.", Win("drifting events")),
        ObjectiveType.DriftingPoints => ("Collect <color=#DD0031>", "</color> drifting points.",
            "Use any vehicle that is allowed in <b>drifting events</b> to complete this objective, only when the <b>event it's over</b> the progress will be registered."),
        ObjectiveType.Job => ("Complete <color=#DD0031>", "</color> jobs.",
            "Use any vehicle that is allowed in <b>jobs</b> to complete this objective, only when you <b>successfully complete the job</b> the progress will be registered."),
        ObjectiveType.Deliveries => ("Do <color=#DD0031>", "</color> deliveries in jobs.",
            "Use any vehicle that is allowed in <b>jobs</b> to complete this objective, only when the <b>job it's over</b> the progress will be registered."),
        ObjectiveType.Checkpoint => ("Pass through <color=#DD0031>", "</color> checkpoints.",
            "The progress will be registered in <b>any activity, regardless of the activity outcome</b>."),
        _ => ("", "", ""),
    };

    /// <summary>The player's lifetime counter an objective type is measured on.</summary>
    public static int Counter(PlayerControlls? p, ObjectiveType type) => p == null ? 0 : type switch
    {
        ObjectiveType.Race => p.race,
        ObjectiveType.DragRace => p.dragRace,
        ObjectiveType.TimeAttack => p.timeAttack,
        ObjectiveType.Rally => p.rally,
        ObjectiveType.OffRoadRace => p.offRoadRace,
        ObjectiveType.Drifting => p.drifting,
        ObjectiveType.DriftingPoints => p.driftingPoints,
        ObjectiveType.Job => p.job,
        ObjectiveType.Deliveries => p.deliveries,
        ObjectiveType.Checkpoint => p.checkpoints,
        _ => 0,
    };
}
