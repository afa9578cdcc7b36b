using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

/// <summary>
/// A headless scene with the interface built the way the game builds it: the utilities with the real sounds, the
/// dialog, the notice, the loading screen and the UI manager, under a scene root with a save system's loaded flag;
/// the HUD canvas with its texts and a menu button, and the panels canvas with the menu and the settings screen.
/// </summary>
sealed class UiScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly UiUtilities ui;
    public readonly NotificationDialog dialog;
    public readonly PopNotification pop;
    public readonly LoadingScreen screen;
    public readonly UIManager manager;
    public readonly GameManager? gm;
    public readonly ProgressManager progress = new();
    public readonly TutorialManager? tutorial;
    public readonly CameraController? cam;
    public readonly GameIcons icons = new();
    public readonly Canvas main, panels;
    public readonly TextManager texts;
    public readonly KestButton menuButton;

    public UiScene(bool withGame = true, bool loaded = true, float frameTime = 0.01f, IEnumerable<string>? tips = null, int pictures = 3)
    {
        Log.ConsoleLevel = LogType.Exception;
        host = new HeadlessHost(frameTime);
        scene = host.Runtime.CreateScene("ui test");
        progress.loaded = loaded;
        scene.BeginBuild();
        var canvas = UiPanels.Canvas(scene, "Canvas", 0).SceneObject;
        ui = canvas.AddComponent<UiUtilities>();
        dialog = UiPanels.Dialog(canvas);
        pop = UiPanels.Notice(canvas);
        var sprites = Enumerable.Range(0, pictures).Select(i => new Sprite("picture" + i, null, default)).ToList();
        screen = UiPanels.LoadingScreen(canvas, tips ?? ["tip 0", "tip 1", "tip 2"], sprites);
        texts = canvas.AddComponent<TextManager>();
        manager = canvas.AddComponent<UIManager>(m =>
        {
            m.notificationDialog = dialog;
            m.popNotification = pop;
            m.loadingScreen = screen;
            m.textManager = texts;
        });
        main = UiPanels.Canvas(scene, "Main", UiPanels.MainCanvasOrder);
        menuButton = UiPanels.LabelButton(main.SceneObject, "Menu button", "=", new(1f, 1f), new(110f, 110f), new(-60f, -60f), null);
        HudTexts.Build(main, manager, texts);
        manager.menuButton = menuButton;
        panels = UiPanels.PanelsCanvas(scene);
        manager.panelsCanvas = panels;
        MenuScreens.Build(panels.SceneObject, manager);
        if (withGame)
        {
            var root = scene.CreateObject("GameManager");
            tutorial = root.AddComponent<TutorialManager>();
            cam = root.AddComponent<CameraController>();
            var map = root.AddComponent<Minimap>(m => m.gameIcons = icons);
            gm = root.AddComponent<GameManager>(g =>
            {
                g.uIManager = manager;
                g.progressManager = progress;
                g.tutorialManager = tutorial;
                g.cameraController = cam;
                g.minimap = map;
            });
        }
        scene.EndBuild();
        host.Frames(1);
        // the town's first covering runs at the start; tests begin once it is over
        if (withGame && loaded) Until("the first loading screen has closed", () => !screen.IsOpen);
    }

    public void Frames(int n = 1) => host.Frames(n);

    public void Seconds(float s) => host.Seconds(s);

    public void Until(string what, Func<bool> condition, float timeout = 20f) => host.Until(what, condition, timeout);

    public float Now => host.Clock.Time;

    public float MasterVolume => AudioSystem.Get(host.Runtime).MasterVolume;

    public void Dispose()
    {
        host.Dispose();
        GameManager.Instance = null;
        UiUtilities.Instance = null;
    }
}
