using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

/// <summary>
/// The settings as the town has them, built by the composition root: the settings with their three pages on the
/// panels canvas, the PC settings and the rebinding, the input manager with a steering wheel, the camera, the traffic
/// manager and a falling box for the physics, on a data folder of its own.
/// </summary>
sealed class SettingsScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly GameRoot root;
    public readonly SettingMenu menu;
    public readonly PcSettings pc;
    public readonly KeyRebinder rebinder;
    public readonly SettingsPanel panel;
    public readonly SteeringWheelKest wheel;
    public readonly RigidBody box;

    public SettingsScene()
    {
        Log.ConsoleLevel = LogType.Exception;
        host = new HeadlessHost(0.01f);
        scene = host.Runtime.CreateScene("settings test");
        scene.BeginBuild();
        root = TownGameSetup.BuildRoot(scene, new GameRootOptions
        {
            parts = GameParts.Town & ~GameParts.Saving,
            loadingScreen = false,
            tips = [],
            pictures = [],
            progress = new ProgressManager { loaded = true },
        });
        menu = root.settings!;
        pc = menu.pcSettings!;
        rebinder = root.ui!.keyRebinder!;
        panel = (SettingsPanel)root.ui.settingsPanel!;
        wheel = scene.CreateObject("Wheel").AddComponent<SteeringWheelKest>();
        root.input!.steeringWheel = wheel;
        var o = scene.CreateObject("Box");
        o.Transform.Position = new Vector3(0f, 50f, 0f);
        o.AddComponent<BoxCollider>();
        box = o.AddComponent<RigidBody>();
        scene.EndBuild();
        host.Frames(1);
    }

    public Runtime Runtime => host.Runtime;

    public void Frames(int n = 1) => host.Frames(n);

    public void Seconds(float s) => host.Seconds(s);

    public void Dispose()
    {
        host.Dispose();
        GameManager.Instance = null;
        UiUtilities.Instance = null;
    }
}
