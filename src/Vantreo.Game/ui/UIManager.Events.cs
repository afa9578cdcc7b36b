using Vantreo.Engine;

namespace Vantreo.Game;

// the screen flow around a race event or a job: preparation panel, start, countdown, results, settlement, leave
public partial class UIManager
{
    /// <summary>Opens the preparation panel (after the activity's entry checks).</summary>
    public void OpenEventPanel() => eventPrep?.Open();

    /// <summary>The preparation panel's close button: back to driving.</summary>
    public void CloseEventPanel()
    {
        UiUtilities.Instance?.PlaySound("Click");
        eventPrep?.Close();
        Game?.car?.SetState(VehicleState.None);
    }

    /// <summary>The preparation panel's start button: the activity starts behind the loading screen.</summary>
    public void StartEvent()
    {
        var gm = Game;
        if (gm?.currentRaceEvent is { } race)
        {
            gm.car?.SetState(VehicleState.Frezee);
            Cover(null, race.JoinRace, countDown != null ? countDown.Open : null, true, false, false);
        }
        else if (gm?.currentJobSystem is { } job)
            Cover(null, job.StartJob, null, true, false, true);
        eventPrep?.Close();
        UiUtilities.Instance?.PlaySound("Click");
    }

    /// <summary>Opens the results panel, or fills it again when it is open.</summary>
    public void EventOverUpdate()
    {
        if (eventOver == null) return;
        if (eventOver.IsOpen && eventOver is EventOverUI results) results.UpdatePanel();
        else if (!eventOver.IsOpen) eventOver.Open();
    }

    public void OpenEventOverPanel() => EventOverUpdate();

    /// <summary>The results panel's close button: pays once, then leaves the activity behind the loading screen.</summary>
    public void CloseEventOverPanel()
    {
        if (eventOverisProcessing) return;
        eventOverisProcessing = true;
        UiUtilities.Instance?.PlaySound("Click");
        if (eventOver is EventOverUI results) results.FadeOut(CloseEvent);
        else CloseEvent();
        Game?.gameJobs?.Settle();
    }

    public void CloseEvent() => Cover(null, null, OnEventLeave, true, false, true);

    /// <summary>Leaves the activity: results closed, the activity left, the player free again, saved, triggers back.</summary>
    public void OnEventLeave()
    {
        var gm = Game;
        eventOver?.Close();
        gm?.currentRaceEvent?.LeaveRace();
        gm?.currentJobSystem?.LeaveJob();
        freeMoneyBonusJob = false;
        JobRouteGuide.Reset(gm);
        gm?.car?.SetState(VehicleState.None);
        if (gm?.player != null) gm.player.action = Player.Action.None;
        gm?.progressManager?.updateObjectives?.Invoke();
        gm?.progressManager?.SaveGame();
        gm?.inputManager?.CheckPlayerInput();
        gm?.gameJobs?.Check();
        eventOverisProcessing = false;
    }

    void Cover(Action? onStart, Action? onLoading, Action? onFinish, bool fade, bool fast, bool resetCamera)
    {
        if (loadingScreen == null)
        {
            onStart?.Invoke();
            onLoading?.Invoke();
            onFinish?.Invoke();
            return;
        }
        loadingScreen.Open(onStart, onLoading, onFinish, fade, fast, resetCamera);
    }
}
