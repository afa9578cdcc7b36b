using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The screen that covers scene switches, teleports and the way into and out of full-screen activities. <see cref="Open"/>
/// holds the switch until the saved game is loaded (after 15 s an error dialog offers to quit; a new game chosen in the
/// save's own dialog lets the sequence go on),
/// then runs the caller's three steps while the picture is covered: with t = 1 when fast, else 5, the start step after
/// 0.4 t, the loading step 0.3 t later, the finish step 0.15 t later, and the fade out 0.15 t after that.
/// An <see cref="Open"/> while a sequence runs waits for it to end and then runs its own.
/// </summary>
public class LoadingScreen : GameComponent
{
    public const float LoadTimeout = 15f;
    public const float SpinSpeed = -256f;

    public const string ErrorTitle = "Error";
    public const string ErrorText = "The save game failed to load.\n Please close the game and try again.";
    public const string ErrorButton = "Close the game";

    public bool IsOpen;
    public CanvasGroup? canvasGroup;
    public SceneObject? mainPanel;
    public UiImage? loadingIcon;
    public UiImage? background;
    public int backgroundID;
    public UiText? info;
    public int infoID;
    public List<string> infos = new();
    public List<Sprite> images = new();

    public Action? _onStart, _onLoading, _onFinish;


    /// <summary>The dialog for the failed load; the scene root's when not wired.</summary>
    public NotificationDialog? notificationDialog;

    /// <summary>Whether a covering sequence is running (or has stopped on the failed-load error).</summary>
    public bool Busy { get; private set; }

    sealed record Pending(Action? onStart, Action? onLoading, Action? onFinish, bool shouldFade, bool fastLoading, bool resetCamera);

    readonly Queue<Pending> waiting = new();

    protected override void OnCreate()
    {
        if (!IsOpen) mainPanel?.SetActive(false);
    }

    /// <summary>Covers the screen and runs the three steps (see the type's summary).</summary>
    public void Open(Action? onStart, Action? onLoading, Action? onFinish, bool shouldFade, bool fastLoading, bool resetCamera)
    {
        if (Busy)
        {
            Log.Warning("The loading screen was asked for while it was covering; it covers again when it is done.");
            waiting.Enqueue(new Pending(onStart, onLoading, onFinish, shouldFade, fastLoading, resetCamera));
            return;
        }
        Busy = true;
        _onStart = onStart;
        _onLoading = onLoading;
        _onFinish = onFinish;
        StartRoutine(Covering(shouldFade, fastLoading ? 1f : 5f, resetCamera));
    }

    /// <summary>Shows the screen at full opacity (fading in when asked) and nothing more.</summary>
    public void ShowOnlyTheLoadingScreen(bool shouldFade)
    {
        Show();
        if (shouldFade) UiUtilities.Instance?.UiFade(canvasGroup, FadeType.FadeIn);
    }

    /// <summary>Drops the steps and hides the screen.</summary>
    public void Close()
    {
        _onStart = _onLoading = _onFinish = null;
        mainPanel?.SetActive(false);
        IsOpen = false;
        ScreenCover.For(Runtime).Up = false;
    }

    void Show()
    {
        var wasOpen = IsOpen && (mainPanel?.ActiveSelf ?? true);
        IsOpen = true;
        ScreenCover.For(Runtime).Up = true;
        mainPanel?.SetActive(true);
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        if (!wasOpen) ChooseContent();
    }

    IEnumerator Covering(bool shouldFade, float t, bool resetCamera)
    {
        Show();
        if (shouldFade) UiUtilities.Instance?.UiFade(canvasGroup, FadeType.FadeIn);
        else Audio.MasterVolume = 0f;

        for (var waited = 0f; !SaveLoaded() && waited < LoadTimeout; waited += Time.DeltaTime) yield return null;
        if (!SaveLoaded())
        {
            // the save system may already have told the player; one error dialog is enough
            if (!(Game?.progressManager?.loadErrorShown ?? false))
            {
                var dialog = notificationDialog ?? Game?.uIManager?.notificationDialog;
                dialog?.AddNotification(ErrorTitle, ErrorText, ErrorButton, QuitGame);
            }
            // the screen stays up until the player answers; a new game from the dialog lets the sequence go on
            while (!SaveLoaded()) yield return null;
        }

        Audio.MasterVolume = 0f;
        yield return Wait.Seconds(0.4f * t);
        Run(_onStart, "start");
        yield return Wait.Seconds(0.3f * t);
        Run(_onLoading, "loading");
        yield return Wait.Seconds(0.15f * t);
        Run(_onFinish, "finish");
        if (resetCamera) Game?.cameraController?.ResetCameraRotation();
        yield return Wait.Seconds(0.15f * t);

        Audio.MasterVolume = Game?.audioVolume ?? 1f;
        var ui = UiUtilities.Instance;
        if (ui != null && canvasGroup != null) ui.UiFade(canvasGroup, FadeType.FadeOut, Finished);
        else Finished();
    }

    void Finished()
    {
        Close();
        Busy = false;
        if (waiting.Count > 0)
        {
            var p = waiting.Dequeue();
            Open(p.onStart, p.onLoading, p.onFinish, p.shouldFade, p.fastLoading, p.resetCamera);
        }
    }

    static void Run(Action? step, string name)
    {
        if (step == null) return;
        // a failing step must not leave the screen up for good
        try { step(); }
        catch (Exception e) { Log.Exception(e, "loading screen " + name + " step"); }
    }

    protected override void OnFrame()
    {
        if (!IsOpen || loadingIcon == null) return;
        var r = loadingIcon.Rect;
        r.Rotation = (r.Rotation + SpinSpeed * Time.DeltaTime) % 360f;
    }

    /// <summary>A new tip and picture, each different from the one before when there is more than one.</summary>
    void ChooseContent()
    {
        infoID = NextIndex(infoID, infos.Count);
        if (info != null) info.Text = infoID >= 0 ? infos[infoID] : "";
        backgroundID = NextIndex(backgroundID, images.Count);
        if (background != null && backgroundID >= 0) background.Sprite = images[backgroundID];
    }

    /// <summary>A random index of <paramref name="count"/> other than <paramref name="previous"/>; 0 with one entry, -1 with none.</summary>
    public int NextIndex(int previous, int count)
    {
        if (count <= 0) return -1;
        if (count == 1) return 0;
        if (previous < 0 || previous >= count) return Runtime.Random.Range(0, count);
        // one draw among the others: never the previous one, and it always ends
        var i = Runtime.Random.Range(0, count - 1);
        return i >= previous ? i + 1 : i;
    }

    bool SaveLoaded() => Game?.progressManager?.loaded ?? true;

    void QuitGame()
    {
        var ui = Game?.uIManager;
        if (ui != null) ui.QuitGame();
        else Runtime.Quit();
    }

    AudioSystem Audio => AudioSystem.Get(Runtime);

}
