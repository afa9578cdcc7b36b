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
        var sprites = Enumerable.Range(0, pictures).Select(i => new Sprite("picture" + i, null, default)).ToList();
        var parts = GameParts.Interface | GameParts.Panels | (withGame ? GameParts.Tutorial | GameParts.Minimap : GameParts.None);
        var root = TownGameSetup.BuildRoot(scene, new GameRootOptions
        {
            parts = parts,
            tips = (tips ?? ["tip 0", "tip 1", "tip 2"]).ToList(),
            pictures = sprites,
            progress = progress,
            icons = icons,
            gameManager = withGame,
        });
        ui = root.utilities!;
        dialog = root.dialog!;
        pop = root.notices!;
        screen = root.loadingScreen!;
        manager = root.ui!;
        texts = root.texts!;
        panels = root.panels!;
        // a HUD canvas made the way the town makes it from the controls' canvas, with only the menu button on it
        main = UiPanels.Canvas(scene, "Main", UiPanels.MainCanvasOrder);
        menuButton = UiPanels.LabelButton(main.SceneObject, "Menu button", "=", new(1f, 1f), new(110f, 110f), new(-60f, -60f), null);
        HudTexts.Build(main, manager, texts);
        manager.menuButton = menuButton;
        if (withGame)
        {
            tutorial = root.tutorial;
            // the camera controller alone: the interface tests need no camera to draw with
            cam = root.root.AddComponent<CameraController>(c => c.GM = root.gm);
            root.gm.cameraController = cam;
            gm = root.gm;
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
