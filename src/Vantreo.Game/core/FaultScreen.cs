using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// What the player sees when the game cannot go on: a dialog naming the fault with one button, "Close the game". The fault
/// goes to the log file as well, and the process ends with a non-zero exit code however the window is closed.
/// </summary>
public static class FaultScreen
{
    /// <summary>Another running game holds the data folder.</summary>
    public const int FolderInUseExitCode = 6;
    /// <summary>Content the game cannot start without is missing or broken.</summary>
    public const int BrokenContentExitCode = 7;

    public const string FolderInUseTitle = "The game is already running";
    public const string FolderInUseText = "Another Vantreo is running with the same saved game. Close it first, then start the game again.";
    public const string BrokenContentTitle = "The game could not start";
    public const string CloseTheGame = "Close the game";

    /// <summary>The body of the dialog for broken content: the file and what is wrong with it.</summary>
    public static string BrokenContentText(string fault) => "Some of the game's files are damaged:\n" + fault;

    /// <summary>Builds the fault's dialog into <paramref name="scene"/> (call inside a scene build).</summary>
    public static IEnumerable<float> Build(Scene scene, string title, string text, int exitCode)
    {
        Fill(scene, title, text, exitCode);
        yield return 1f;
    }

    /// <summary>Replaces the active scene by the fault's dialog.</summary>
    public static void Show(Runtime runtime, string title, string text, int exitCode)
    {
        var scene = runtime.CreateScene("fault");
        scene.BeginBuild();
        try { Fill(scene, title, text, exitCode); }
        finally { scene.EndBuild(); }
    }

    static void Fill(Scene scene, string title, string text, int exitCode)
    {
        scene.Runtime.ExitCode = exitCode;
        // the log file first, so the fault reaches it even when nothing else of the game was built
        if (PlayerLog.Instance == null || PlayerLog.Instance.IsDestroyed) scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = new Color(0.05f, 0.06f, 0.08f));
        var canvas = UiPanels.Canvas(scene, "FaultCanvas", 100).SceneObject;
        var dialog = UiPanels.Dialog(canvas);
        canvas.AddComponent<Report>(r => (r.title, r.text, r.dialog) = (title, text, dialog));
    }

    /// <summary>Logs the fault and asks for its dialog once the log and the dialog are up.</summary>
    sealed class Report : Component
    {
        public string title = "", text = "";
        public NotificationDialog? dialog;

        protected override void OnCreate()
        {
            Log.Error($"{title}: {text.Replace('\n', ' ')}");
            dialog?.AddNotification(title, text, CloseTheGame, Runtime.Quit);
        }
    }
}
