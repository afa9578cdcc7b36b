using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The preparation panel of a race event or a job: its title, what it asks, the opponents (races) and the reward,
/// with the start and close buttons. Each opening fills it again (a job draws its route anew).
/// </summary>
public class EventPrepUI : Component, IUiPanel
{
    /// <summary>One opponent slot.</summary>
    public class Oponents
    {
        public SceneObject? parent;
        public UiImage? icon;
        public UiText? score;
    }

    public bool IsOpen { get; private set; }
    public CanvasGroup? canvasGroup;
    public SceneObject? mainPanel;
    public UiText? title, description;
    public SceneObject? opponentsContainer;
    public List<Oponents> opponents = new();
    public KestButton? start, close;
    public GameManager? GM;

    // a close whose fade ends after the panel was opened again must not hide it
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
        Fill();
        UiUtilities.Instance?.UiFade(canvasGroup, FadeType.FadeIn);
    }

    public void Close()
    {
        var at = opens;
        var ui = UiUtilities.Instance;
        if (!IsOpen || ui == null) { Hide(); return; }
        ui.UiFade(canvasGroup, FadeType.FadeOut, () => { if (opens == at) Hide(); });
    }

    void Hide()
    {
        mainPanel?.SetActive(false);
        IsOpen = false;
    }

    /// <summary>Fills the panel for the current race event (it takes precedence) or job.</summary>
    public void Fill()
    {
        var gm = Gm;
        if (gm?.currentRaceEvent is { } race)
        {
            race.UpdateStuff();
            if (title != null) title.Text = EventTexts.PrepTitle("EVENT", race.activity);
            var count = race.botVehicles.Count;
            opponentsContainer?.SetActive(count > 0);
            var playerScore = gm.car?.vehicle.score ?? 0f;
            for (var i = 0; i < opponents.Count; i++)
            {
                var row = opponents[i];
                var shown = i < count;
                row.parent?.SetActive(shown);
                if (!shown) continue;
                var car = race.botVehicles[i].car;
                if (row.icon != null && car?.icon != null) row.icon.Sprite = Sprite.FromTexture(car.icon);
                if (row.score != null) row.score.Text = EventTexts.OpponentScore(car?.vehicle.score ?? 0f, playerScore);
            }
            var gold = race.CalculateRewardAndTimeRequired();
            if (description != null)
                description.Text = EventTexts.RaceDescription(race.activity, race.totalTrackDistance, race.CheckpointCount, count + 1, gold, race.driftScore3s, race.money3s);
        }
        else if (gm?.currentJobSystem is { } job)
        {
            job.UpdateStuff();
            opponentsContainer?.SetActive(false);
            if (title != null) title.Text = EventTexts.PrepTitle("JOB", job.activity);
            if (description != null) description.Text = EventTexts.JobDescription(job.activity, job.reward);
        }
        start?.SceneObject.SetActive(true);
        close?.SceneObject.SetActive(!(gm?.tutorialManager?.doTutorial ?? false));
    }
}
