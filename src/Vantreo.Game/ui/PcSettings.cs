using System.Globalization;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The settings a desktop game has on top of the game's own: window size and mode, vsync, the frame-rate cap, the
/// pad's dead zone and steering gain, traction control, the frame-time overlay and holding the game while the window
/// is in the background. They are the machine's, not the saved game's: kept in the stored settings, applied at start.
/// The frame-rate cap has one owner, this component: the cap chosen here, lowered to 30 by power saving
/// (a cap given on the command line still wins for that run, in the host).
/// </summary>
public class PcSettings : Component
{
    public const string WidthKey = "PC.Width", HeightKey = "PC.Height", WindowModeKey = "PC.WindowMode", VSyncKey = "PC.VSync",
        FpsCapKey = "PC.FpsCap", DeadZoneKey = "PC.PadDeadZone", SteerKey = "PC.PadSteering",
        FrameTimesKey = "PC.FrameTimes", PauseKey = "PC.PauseOnFocusLoss";

    public const int PowerSavingFps = 30;

    /// <summary>The window sizes offered (those that fit the monitor are shown).</summary>
    public static readonly (int w, int h)[] Resolutions = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The caps offered; 0 is no cap.</summary>
    public static readonly int[] FpsCaps = [30, 60, 90, 120, 144, 0];

    public int width = 1280, height = 720;
    public WindowMode windowMode;
    public bool vSync = true;
    public int fpsCap = 60;
    public float padDeadZone = 0.15f;
    public float padSteerSensitivity = 1f;
    public bool tractionControl = true;
    public bool frameTimeOverlay;
    public bool pauseOnFocusLoss = true;

    public SettingMenu? settings;
    public InputManager? inputManager;
    public GameManager? GM;

    /// <summary>The frame-time text in a corner of the screen, shown while <see cref="frameTimeOverlay"/> is on.</summary>
    public UiText? frameTimeText;
    public SceneObject? frameTimeObject;

    /// <summary>True while the game is held because the window lost the focus.</summary>
    public bool HeldForFocus { get; private set; }

    WindowSettings? window;
    float measured, measuredFrames, shownAt;

    protected override void OnCreate()
    {
        window = WindowSettings.For(Runtime);
        Load();
    }

    protected override void OnStart() => ApplyAll();

    /// <summary>Reads the stored values (missing ones keep their defaults; a stored window size is asked for only if there is one).</summary>
    public void Load()
    {
        var s = Runtime.Settings;
        var w = window!;
        width = s.GetInt(WidthKey, w.Width > 0 ? w.Width : width);
        height = s.GetInt(HeightKey, w.Height > 0 ? w.Height : height);
        windowMode = (WindowMode)Math.Clamp(s.GetInt(WindowModeKey, (int)w.Mode), 0, 2);
        vSync = s.GetInt(VSyncKey, vSync ? 1 : 0) != 0;
        fpsCap = Math.Clamp(s.GetInt(FpsCapKey, fpsCap), 0, 1000);
        padDeadZone = Math.Clamp(s.GetFloat(DeadZoneKey, padDeadZone), 0f, 0.9f);
        padSteerSensitivity = Math.Clamp(s.GetFloat(SteerKey, padSteerSensitivity), 0.25f, 3f);
        tractionControl = TractionControl.IsOn(Runtime);
        frameTimeOverlay = s.GetInt(FrameTimesKey, frameTimeOverlay ? 1 : 0) != 0;
        pauseOnFocusLoss = s.GetInt(PauseKey, pauseOnFocusLoss ? 1 : 0) != 0;
    }

    void ApplyAll()
    {
        var s = Runtime.Settings;
        // what the command line chose holds for this run
        if ((s.HasKey(WidthKey) || s.HasKey(WindowModeKey)) && !window!.WindowChosenForRun)
        {
            window.SetSize(width, height);
            window.SetMode(windowMode);
        }
        if (!window!.VSyncChosenForRun) QualitySettings.For(Runtime).VSync = vSync;
        ApplyFrameRate();
        ApplyPad();
        frameTimeObject?.SetActive(frameTimeOverlay);
    }

    /// <summary>The cap the host paces to: the chosen one, at most 30 under power saving.</summary>
    public int EffectiveFrameRate => settings is { powerSaving: true } ? fpsCap == 0 ? PowerSavingFps : Math.Min(fpsCap, PowerSavingFps) : fpsCap;

    public void ApplyFrameRate() => QualitySettings.For(Runtime).TargetFrameRate = EffectiveFrameRate;

    public void SetResolution(int w, int h)
    {
        width = w;
        height = h;
        window!.SetSize(w, h);
        if (windowMode == WindowMode.Fullscreen) window.SetMode(WindowMode.Fullscreen);
        Store(WidthKey, w);
        Store(HeightKey, h);
    }

    public void SetWindowMode(WindowMode mode)
    {
        windowMode = mode;
        window!.SetSize(width, height);
        window.SetMode(mode);
        Store(WindowModeKey, (int)mode);
    }

    public void SetVSync(bool on)
    {
        vSync = on;
        QualitySettings.For(Runtime).VSync = on;
        Store(VSyncKey, on ? 1 : 0);
    }

    public void SetFpsCap(int cap)
    {
        fpsCap = Math.Clamp(cap, 0, 1000);
        ApplyFrameRate();
        Store(FpsCapKey, fpsCap);
    }

    public void SetPadDeadZone(float f)
    {
        padDeadZone = Math.Clamp(f, 0f, 0.9f);
        ApplyPad();
        Runtime.Settings.SetFloat(DeadZoneKey, padDeadZone);
        Runtime.Settings.Save();
    }

    public void SetPadSteerSensitivity(float f)
    {
        padSteerSensitivity = Math.Clamp(f, 0.25f, 3f);
        ApplyPad();
        Runtime.Settings.SetFloat(SteerKey, padSteerSensitivity);
        Runtime.Settings.Save();
    }

    public void SetTractionControl(bool on)
    {
        tractionControl = on;
        TractionControl.Set(Runtime, on);
    }

    public void SetFrameTimeOverlay(bool on)
    {
        frameTimeOverlay = on;
        frameTimeObject?.SetActive(on);
        Store(FrameTimesKey, on ? 1 : 0);
    }

    public void SetPauseOnFocusLoss(bool on)
    {
        pauseOnFocusLoss = on;
        Store(PauseKey, on ? 1 : 0);
    }

    void ApplyPad()
    {
        var im = inputManager ?? Game()?.inputManager;
        if (im != null)
        {
            im.padDeadZone = padDeadZone;
            im.padSteerSensitivity = padSteerSensitivity;
        }
        for (var p = 0; p < InputState.MaxGamepads; p++) Input.GetGamepad(p).DeadZone = padDeadZone;
    }

    void Store(string key, int value)
    {
        Runtime.Settings.SetInt(key, value);
        Runtime.Settings.Save();
    }

    protected override void OnFrame()
    {
        // the whole simulation holds while the window is in the background, and goes on when it comes back
        var hold = pauseOnFocusLoss && !(window?.Focused ?? true);
        if (hold != HeldForFocus)
        {
            HeldForFocus = hold;
            Runtime.Paused = hold;
        }
        if (frameTimeOverlay && frameTimeText != null) FrameTimes();
    }

    protected override void OnDestroyed()
    {
        if (HeldForFocus) Runtime.Paused = false;
    }

    // the mean frame time over half a second, so the text stays readable and changes twice a second
    void FrameTimes()
    {
        measured += Time.UnscaledDeltaTime;
        measuredFrames++;
        var now = (float)Time.RealtimeSinceStartup;
        if (now - shownAt < 0.5f) return;
        var ms = measuredFrames > 0 ? measured / measuredFrames * 1000f : 0f;
        frameTimeText!.Text = string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} ms  {(ms > 0f ? 1000f / ms : 0f):0} fps");
        measured = measuredFrames = 0f;
        shownAt = now;
    }

    GameManager? Game() => GM ?? GameManager.Instance;
}
