using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The results panel of a race event or a job: the title with the result, the stars, the time and the reward lines.
/// Its close button pays (once) and leaves the activity.
/// </summary>
public class EventOverUI : Component, IUiPanel
{
    public bool IsOpen { get; private set; }
    public CanvasGroup? canvasGroup;
    public SceneObject? mainPanel;
    public UiText? eventTitle, description;
    public List<UiImage> stars = new();
    public Sprite? fullStar, emptyStar;
    /// <summary>Kept hidden.</summary>
    public KestButton? doubleReward;
    public UiText? doubleRewardText;
    public KestButton? close;
    public GameManager? GM;

    int opens;

    GameManager? Gm => GM != null && !GM.IsDestroyed ? GM : GameManager.Instance;

    protected override void OnCreate()
    {
        if (!IsOpen) mainPanel?.SetActive(false);
    }

    public void Open()
    {
        opens++;
        mainPanel?.SetActive(true);
        IsOpen = true;
        UpdatePanel();
        UiUtilities.Instance?.UiFade(canvasGroup, FadeType.FadeIn);
    }

    /// <summary>Hides the panel at once.</summary>
    public void Close()
    {
        mainPanel?.SetActive(false);
        IsOpen = false;
    }

    /// <summary>Fades the panel out, then runs <paramref name="then"/>; the panel stays open (and counted) until it is closed.</summary>
    public void FadeOut(Action then)
    {
        var ui = UiUtilities.Instance;
        if (ui == null) { then(); return; }
        ui.UiFade(canvasGroup, FadeType.FadeOut, then);
    }

    /// <summary>Fills the panel for the activity that just ended.</summary>
    public void UpdatePanel()
    {
        doubleReward?.SceneObject.SetActive(false);
        close?.SceneObject.SetActive(false);
        var gm = Gm;
        var count = 0;
        string title = "", result = "", time = "", lines = "";
        var jobs = gm?.gameJobs;
        var ad = gm?.uIManager?.freeMoneyBonusJob ?? false;
        if (gm?.currentRaceEvent is { } race)
        {
            count = race.endStars;
            time = UiUtilities.StringTime(race.timeInRace);
            title = JobKinds.Title(race.activity);
            result = EventTexts.RaceResult(race.activity, race.endStars);
            lines = GameJobsCheck.RewardLines(race.actualReward, race.bonus, jobs?.EventBonusPercent(race.activity) ?? 0f, ad);
        }
        else if (gm?.currentJobSystem is { } job)
        {
            count = job.endStars;
            time = UiUtilities.StringTime(job.time);
            title = "JOB";
            result = EventTexts.JobResult(job.activity, job.endStars, job.currentCheckoint, job.CheckpointCount);
            lines = GameJobsCheck.RewardLines(job.actualReward, job.bonus, jobs?.EventBonusPercent(job.activity) ?? 0f, ad);
        }
        for (var i = 0; i < stars.Count; i++)
            if (stars[i] != null) stars[i].Sprite = i < count ? fullStar : emptyStar;
        if (eventTitle != null) eventTitle.Text = EventTexts.OverTitle(title, result);
        if (description != null) description.Text = EventTexts.OverDescription(time, lines);
        doubleReward?.SceneObject.SetActive(false);
        close?.SceneObject.SetActive(true);
    }
}
