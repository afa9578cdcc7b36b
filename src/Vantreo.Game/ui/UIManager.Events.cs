namespace Vantreo.Game;

public partial class UIManager
{
    // the race-event and job flow: the jobs and races fill these; the flags they use are on the manager
    // (eventOverisProcessing, freeMoneyBonusJob, newJob, newEvent)

    /// <summary>Opens the event preparation panel for the trigger the player stands in.</summary>
    public void OpenEventPanel() { }

    /// <summary>Closes the event preparation panel without starting.</summary>
    public void CloseEventPanel() { }

    /// <summary>Starts the prepared event or job behind the loading screen.</summary>
    public void StartEvent() { }

    /// <summary>Opens the results panel at the end of an event or job.</summary>
    public void OpenEventOverPanel() { }

    /// <summary>Refreshes the results panel's lines.</summary>
    public void EventOverUpdate() { }

    /// <summary>The results panel's close button: settles the reward, then leaves.</summary>
    public void CloseEventOverPanel() { }

    /// <summary>Ends the running event or job.</summary>
    public void CloseEvent() { }

    /// <summary>The leave step after the loading screen: objectives, save, triggers back; clears the flags.</summary>
    public void OnEventLeave() { }
}
