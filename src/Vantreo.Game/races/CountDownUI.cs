/*
 * Shows the countdown as a single routine that Open starts and Close can stop. CountDown waits in
 * turn for the camera move, the fade of the bars, the labels and the fade of the whole panel.
 * Opponents and car are released only at its very end, so a routine stopped early releases
 * neither.
 */
using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The countdown before a race: the camera's intro move under letterbox bars, then "3", "2", "1", "GO!" a second
/// each; the opponents are set off and the player's car released one second after "GO!".
/// </summary>
public class CountDownUI : Component, IUiPanel
{
    public static readonly string[] Steps = ["<color=#DD0031>3</color>", "<color=#DD0031>2</color>", "<color=#DD0031>1</color>", "<color=white>GO!</color>"];

    public bool IsOpen { get; private set; }
    public CanvasGroup? canvasGroup;
    public UiText? text;
    public SceneObject? mainPanel;
    public SceneObject? blackBars;
    public CanvasGroup? blackBarsCanvasGroup;
    public GameManager? GM;

    WaitingRoutine? running;

    GameManager? Gm => GM != null && !GM.IsDestroyed ? GM : GameManager.Instance;

    protected override void OnCreate()
    {
        if (!IsOpen) mainPanel?.SetActive(false);
    }

    public void Open()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        if (blackBarsCanvasGroup != null) blackBarsCanvasGroup.Alpha = 1f;
        mainPanel?.SetActive(true);
        blackBars?.SetActive(true);
        IsOpen = true;
        // Opening again restarts the count, so two routines never write the same text.
        running?.Stop();
        running = StartRoutine(CountDown());
    }

    public void Close()
    {
        running?.Stop();
        running = null;
        mainPanel?.SetActive(false);
        IsOpen = false;
    }

    IEnumerator CountDown()
    {
        var gm = Gm;
        text?.SceneObject.SetActive(false);
        var cam = gm?.cameraController;
        cam?.CameraAnim();
        while (cam != null && cam.anim) yield return null;
        text?.SceneObject.SetActive(true);
        var ui = UiUtilities.Instance;
        if (ui != null && blackBarsCanvasGroup != null)
        {
            // Set by the fade's callback; the routine idles frame by frame until then, so the
            // first digit waits for the bars to go.
            var faded = false;
            ui.UiFade(blackBarsCanvasGroup, FadeType.FadeOut, () => faded = true);
            while (!faded) yield return null;
        }
        blackBars?.SetActive(false);
        foreach (var step in Steps)
        {
            if (text != null) text.Text = step;
            yield return Wait.Seconds(1f);
        }
        // Cleared before the final fade, so a Close from here on has no routine to stop and the
        // release below still happens.
        running = null;
        var done = false;
        // Without a fader nothing would call back, so the flag is set directly and the wait ends
        // at once.
        if (ui != null && canvasGroup != null) ui.UiFade(canvasGroup, FadeType.FadeOut, () => done = true);
        else done = true;
        while (!done) yield return null;
        mainPanel?.SetActive(false);
        IsOpen = false;
        gm?.currentRaceEvent?.EngageBots();
        gm?.car?.SetState(VehicleState.None);
    }
}
