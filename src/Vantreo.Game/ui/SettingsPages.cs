/*
 * Builds each page once, then leaves it to closures to keep it current. Build hands each page to
 * its own method, which lays out rows of controls whose callbacks write to SettingMenu, PcSettings
 * or KeyRebinder, and adds one closure to the panel's refreshers. The panel runs those closures
 * when a page is shown and whenever Refresh is called, copying the stored values back into the
 * controls. The settings owners therefore hold the truth, and the controls only mirror it. The
 * panel must already have its pages when Build is called.
 */
using System.Globalization;
using System.Numerics;
using Vantreo.Engine;
using static Vantreo.Game.SettingsControls;

namespace Vantreo.Game;

/// <summary>
/// Fills the settings screen's three pages. "Game": quality, power saving, traffic, control type with the steering and
/// tilt limits, camera tilt and sensitivity, sound and interface scale, each calling its <see cref="SettingMenu"/>
/// operation. "PC": window size and mode, vsync, frame-rate cap, frame-time overlay and holding the game in the
/// background (<see cref="PcSettings"/>). "Controls": every action's key and pad button (<see cref="KeyRebinder"/>),
/// the pad's dead zone and steering, traction control.
/// </summary>
public static class SettingsPages
{
    /// <summary>
    /// PowerSavingCapText is a format string, not a label: its {0} takes the effective frame rate,
    /// so the placeholder must survive any rewording.
    /// </summary>
    public const string QualityLabel = "Graphics quality", PowerSavingLabel = "Power saving", TrafficLabel = "Traffic density",
        ControlTypeLabel = "Control type", SoundLabel = "Sound volume", SensitivityLabel = "Camera sensitivity",
        UiScaleLabel = "Interface scale", HorizontalTiltLabel = "Camera horizontal tilt",
        ResolutionLabel = "Resolution", WindowModeLabel = "Window mode", VSyncLabel = "Vsync", FpsCapLabel = "Frame rate cap",
        FrameTimesLabel = "Frame-time overlay", PauseLabel = "Pause when the window loses focus", DeadZoneLabel = "Pad dead zone",
        PadSteerLabel = "Pad steering", TractionLabel = "Traction control", ResetKeysLabel = "Reset to defaults",
        UnlimitedLabel = "Unlimited", UnboundLabel = "-", PowerSavingCapText = " (power saving: {0})";

    /// <summary>
    /// In these four arrays a name's position is its value: Mark compares it with the stored number
    /// to find the selected button. Reordering the names would change what a stored setting means.
    /// </summary>
    public static readonly string[] QualityNames = ["Low", "Medium", "High", "Ultra"];
    public static readonly string[] TrafficNames = ["Low", "Medium", "High"];
    /// <summary>
    /// Positions 1, 2 and 3 also decide which limit rows the game page shows, so its refresher must
    /// change along with this order.
    /// </summary>
    public static readonly string[] ControlTypeNames = ["Standard", "Realistic", "Tilt", "Realistic tilt"];
    /// <summary>
    /// The position is cast straight to WindowMode, so the order must match the numbers of that
    /// enum.
    /// </summary>
    public static readonly string[] WindowModeNames = ["Windowed", "Borderless", "Fullscreen"];

    public static void Build(SettingsPanel panel, SettingMenu m, PcSettings pc, KeyRebinder rebinder)
    {
        // With fewer than three pages nothing is built at all, rather than only some of the pages.
        if (panel.pages.Count < 3) return;
        GamePage(panel, panel.pages[0], m);
        PcPage(panel, panel.pages[1], pc);
        ControlsPage(panel, panel.pages[2], pc, rebinder);
    }

    static void GamePage(SettingsPanel panel, SceneObject page, SettingMenu m)
    {
        var (quality, _) = Row(page, "Quality", QualityLabel, 0, 0, wide: true);
        // The button list belongs to SettingMenu and outlives this call. Mark works by position,
        // so buttons left from an earlier build would shift the new ones.
        m.qualityButons.Clear();
        m.qualityButons.AddRange(Choices(quality, QualityNames, m.Quality));
        var (saving, _) = Row(page, "Power saving", PowerSavingLabel, 0, 3);
        var savingSwitch = OnOff(saving, () => m.powerSaving, b => { m.powerSavingMode = b; m.PowerSaving(b); });
        var (traffic, _) = Row(page, "Traffic", TrafficLabel, 0, 1, wide: true);
        m.trafficButons.Clear();
        m.trafficButons.AddRange(Choices(traffic, TrafficNames, m.Traffic));
        var (input, _) = Row(page, "Control type", ControlTypeLabel, 0, 2, wide: true);
        m.inputButons.Clear();
        m.inputButons.AddRange(Choices(input, ControlTypeNames, m.InputType));
        // the sliders' labels carry their values, as the steering and tilt limits' do
        var (sound, soundText) = Row(page, "Sound", SoundLabel, 0, 4);
        // The menu stores the volume at a tenth of the slider's scale: a stored 0.7 reads as 7.
        // The text comes from m.sound, not from the slider, so it shows what the menu kept.
        void SoundText() => soundText.Text = SoundLabel + " - " + Whole(m.sound * 10f);
        var soundSlider = Slider(sound, 0f, 10f, true, v => { m.soundSlider = v; m.Sound(v); SoundText(); });
        var (sensitivity, sensitivityText) = Row(page, "Sensitivity", SensitivityLabel, 0, 5);
        void SensitivityText() => sensitivityText.Text = SensitivityLabel + " - " + Whole(m.sensitivity);
        var sensitivitySlider = Slider(sensitivity, SettingsInfo.SensitivityMin, SettingsInfo.SensitivityMax, true, v => { m.sensitivitySlider = v; m.Sensitivity(v); SensitivityText(); });
        var (scale, scaleText) = Row(page, "Interface scale", UiScaleLabel, 0, 6);
        void ScaleText() => scaleText.Text = UiScaleLabel + " - " + Whole(m.uiScale) + "%";
        var scaleSlider = Slider(scale, SettingsInfo.UiScaleMin, SettingsInfo.UiScaleMax, true, v => { m.uiScaleSlider = v; m.UIScale(v); ScaleText(); });

        // the limits of the control types that use them, shown only for those
        var (steer, steerText) = Row(page, "Steering angle", "", 1, 3);
        // The row starts with an empty label because its whole text comes from SettingMenu. It is
        // read after SetSteerAngle, and again on each refresh.
        var steerSlider = Slider(steer, SettingsInfo.SteerAngleMin, SettingsInfo.SteerAngleMax, true, v =>
        {
            m.steerAngleSlider = v;
            m.SetSteerAngle(v);
            steerText.Text = m.steerAngleText;
        });
        m.steerAngleObj = steer.SceneObject;
        // Both tilt rows hang under one parent, so a single SetActive shows or hides them
        // together.
        var tiltGroup = UiPanels.Stretched(page, "Tilt");
        m.maxTiltAngleObj = tiltGroup.SceneObject;
        var (tilt, tiltText) = Row(tiltGroup.SceneObject, "Tilt angle", "", 1, 4);
        // This slider works at ten times the stored angle; the refresher multiplies maxTiltAngle
        // by 10 to place the handle, so a stored 0.5 becomes 5.
        var tiltSlider = Slider(tilt, SettingsInfo.TiltAngleMin, SettingsInfo.TiltAngleMax, false, v =>
        {
            m.maxTiltAngleSlider = v;
            m.SetMaxTiltAngle(v);
            tiltText.Text = m.maxTiltAngleText;
        });
        var (horizontal, _) = Row(tiltGroup.SceneObject, "Horizontal tilt", HorizontalTiltLabel, 1, 5);
        var horizontalSwitch = OnOff(horizontal, () => m.camHorizontalTilt, b => { m.horizontalTilt = b; m.CamHorizontalTilt(b); });

        panel.refreshers.Add(() =>
        {
            savingSwitch.Show();
            horizontalSwitch.Show();
            SoundText();
            SensitivityText();
            ScaleText();
            // The handles are placed without running their callbacks, so a refresh only reads the
            // settings; otherwise it would call the menu's operations again each time.
            soundSlider.SetValueWithoutNotify(m.sound * 10f);
            sensitivitySlider.SetValueWithoutNotify(m.sensitivity);
            scaleSlider.SetValueWithoutNotify(m.uiScale);
            steerSlider.SetValueWithoutNotify(m.steerAngle);
            tiltSlider.SetValueWithoutNotify(m.maxTiltAngle * 10f);
            steerText.Text = m.steerAngleText;
            tiltText.Text = m.maxTiltAngleText;
            // Input 1 (Realistic) shows the steering limit, 2 and 3 (the tilt types) show the tilt
            // group, and 0 (Standard) shows neither.
            steer.SceneObject.SetActive(m.input == 1);
            tiltGroup.SceneObject.SetActive(m.input is 2 or 3);
            // Power saving closes the choices from position 2 up: High and Ultra for quality, but
            // only High for traffic. Control types are not limited, hence the false below.
            Mark(m.qualityButons, m.qualityPreset, m.powerSaving);
            Mark(m.trafficButons, m.traffic, m.powerSaving);
            Mark(m.inputButons, m.input, false);
        });
        // every choice redraws the page (power saving changes which choices are open, the control type which limits show)
        foreach (var b in m.qualityButons) Chain(b, panel.Refresh);
        foreach (var b in m.trafficButons) Chain(b, panel.Refresh);
        foreach (var b in m.inputButons) Chain(b, panel.Refresh);
        // The switch's own handler runs first, so the refresh already sees the new power-saving
        // value when it greys the choices.
        Chain(savingSwitch.button!, panel.Refresh);
    }

    static void PcPage(SettingsPanel panel, SceneObject page, PcSettings pc)
    {
        var (resolution, _) = Row(page, "Resolution", ResolutionLabel, 0, 0);
        var resolutionText = Picker(resolution, d =>
        {
            // The list is built anew on each step. It always contains the current size, so it is
            // never empty and the modulo below never divides by zero.
            var list = FittingResolutions(pc);
            var at = list.FindIndex(r => r.w == pc.width && r.h == pc.height);
            // In C# the remainder keeps its sign, so Count is added before the second modulo. With
            // 5 sizes, stepping by -1 from index 0 gives (-1 + 5) % 5 = 4, the last one.
            var next = list[((at < 0 ? 0 : at + d) % list.Count + list.Count) % list.Count];
            pc.SetResolution(next.w, next.h);
            panel.Refresh();
        });
        var (mode, _) = Row(page, "Window mode", WindowModeLabel, 0, 1, wide: true);
        var modeButtons = Choices(mode, WindowModeNames, i => { pc.SetWindowMode((WindowMode)i); panel.Refresh(); });
        var (vsync, _) = Row(page, "Vsync", VSyncLabel, 0, 2);
        var vsyncSwitch = OnOff(vsync, () => pc.vSync, pc.SetVSync);
        var (cap, _) = Row(page, "Frame rate cap", FpsCapLabel, 0, 3);
        var capText = Picker(cap, d =>
        {
            var at = Array.IndexOf(PcSettings.FpsCaps, pc.fpsCap);
            var n = PcSettings.FpsCaps.Length;
            // Wraps like the resolution picker. A cap that is not in the list goes to entry 1,
            // whichever way the player stepped.
            pc.SetFpsCap(PcSettings.FpsCaps[((at < 0 ? 1 : at + d) % n + n) % n]);
            panel.Refresh();
        });
        var (times, _) = Row(page, "Frame times", FrameTimesLabel, 1, 2);
        var timesSwitch = OnOff(times, () => pc.frameTimeOverlay, pc.SetFrameTimeOverlay);
        var (pause, pauseLabel) = Row(page, "Pause", PauseLabel, 1, 3);
        // the long label takes two lines
        pauseLabel.AutoSize = false;
        pauseLabel.Wrap = true;
        pauseLabel.FontSize = 26f;
        var pauseSwitch = OnOff(pause, () => pc.pauseOnFocusLoss, pc.SetPauseOnFocusLoss);

        panel.refreshers.Add(() =>
        {
            resolutionText.Text = pc.width.ToString(CultureInfo.InvariantCulture) + " × " + pc.height.ToString(CultureInfo.InvariantCulture);
            // A stored cap of 0 means no cap. The suffix appears only when the rate in force
            // differs from the chosen one: a cap of 60 held to 30 reads "60 (power saving: 30)".
            capText.Text = (pc.fpsCap == 0 ? UnlimitedLabel : pc.fpsCap.ToString(CultureInfo.InvariantCulture))
                + (pc.EffectiveFrameRate != pc.fpsCap ? string.Format(CultureInfo.InvariantCulture, PowerSavingCapText, pc.EffectiveFrameRate) : "");
            Mark(modeButtons, (int)pc.windowMode, false);
            vsyncSwitch.Show();
            timesSwitch.Show();
            pauseSwitch.Show();
        });
    }

    static void ControlsPage(SettingsPanel panel, SceneObject page, PcSettings pc, KeyRebinder rebinder)
    {
        // the same actions the input manager registers, in its order, so the page lists them all from the start
        var bindings = rebinder.Input.Bindings;
        foreach (var (n, k, b) in InputManager.DefaultBindings) bindings.Register(n, k, b);
        var actions = bindings.Actions;
        var rows = new List<(InputAction action, UiText keys, UiText pad)>();
        // Two columns of 11 give room for 22 actions; the loop stops there, and later actions get
        // no row.
        const int perColumn = 11;
        const float rowHeight = 42f;
        for (var i = 0; i < actions.Count && i < perColumn * 2; i++)
        {
            // The click handlers below capture this per-pass local. Capturing i instead would make
            // them all read its value after the loop has ended.
            var a = actions[i];
            var column = i / perColumn;
            // Offsets run down from the page's top left corner: action 13 lands in column 1, third
            // row, at y = -10 - 2 * 42 = -94.
            var y = -10f - (i % perColumn) * rowHeight;
            var x = 20f + column * (ColumnWidth + ColumnGap);
            var row = UiPanels.Rect(page, a.Name, new Vector2(0f, 1f), new Vector2(ColumnWidth, rowHeight - 4f), new Vector2(x, y), new Vector2(0f, 1f));
            var name = UiPanels.Rect(row.SceneObject, "Name", new Vector2(0f, 0.5f), new Vector2(220f, rowHeight - 4f), Vector2.Zero, new Vector2(0f, 0.5f));
            UiPanels.Text(name.SceneObject, "Text", KeyRebinder.Label(a.Name), 24f, TextAlign.Left);
            var keys = UiPanels.LabelButton(row.SceneObject, "Keys", "", new Vector2(0f, 0.5f), new Vector2(210f, rowHeight - 6f), new Vector2(230f, 0f),
                () => rebinder.BeginKey(a), second: true, fontSize: 22f);
            var pad = UiPanels.LabelButton(row.SceneObject, "Pad", "", new Vector2(0f, 0.5f), new Vector2(200f, rowHeight - 6f), new Vector2(455f, 0f),
                () => rebinder.BeginPad(a), second: true, fontSize: 22f);
            Shrinking(keys, 22f);
            Shrinking(pad, 22f);
            // The texts are kept with their action so that ShowKeys can rewrite them later; both
            // buttons start blank until the first refresh.
            rows.Add((a, keys.SceneObject.GetComponentInChildren<UiText>(true)!, pad.SceneObject.GetComponentInChildren<UiText>(true)!));
        }
        // Comes to -10 - 462 - 8 = -480, below a full column even when fewer actions are listed.
        var bottom = -10f - perColumn * rowHeight - 8f;
        var statusRect = UiPanels.Rect(page, "Status", new Vector2(0f, 1f), new Vector2(1040f, 50f), new Vector2(20f, bottom), new Vector2(0f, 1f));
        rebinder.statusText = UiPanels.Text(statusRect.SceneObject, "Text", "", 26f, TextAlign.Left);
        UiPanels.LabelButton(page, "Reset keys", ResetKeysLabel, new Vector2(1f, 1f), new Vector2(300f, 50f), new Vector2(-20f, bottom), rebinder.ResetAll,
            second: true, fontSize: 26f);

        // the pad and the car, under the keys
        var (dead, deadText) = Row(page, "Dead zone", DeadZoneLabel, 0, 6.1f);
        var deadSlider = Slider(dead, 0f, 0.5f, false, v => { pc.SetPadDeadZone(v); deadText.Text = DeadZoneLabel + " - " + Percent(pc.padDeadZone); });
        var (steer, steerText) = Row(page, "Pad steering", PadSteerLabel, 1, 6.1f);
        var steerSlider = Slider(steer, 0.5f, 2f, false, v => { pc.SetPadSteerSensitivity(v); steerText.Text = PadSteerLabel + " - " + pc.padSteerSensitivity.ToString("0.0", CultureInfo.InvariantCulture); });
        var (traction, _) = Row(page, "Traction control", TractionLabel, 0, 7.1f);
        var tractionSwitch = OnOff(traction, () => pc.tractionControl, pc.SetTractionControl);

        void ShowKeys()
        {
            foreach (var (a, keys, pad) in rows)
            {
                keys.Text = a.Keys.Count == 0 ? UnboundLabel : string.Join(", ", a.Keys);
                pad.Text = a.Buttons.Count == 0 ? UnboundLabel : string.Join(", ", a.Buttons);
            }
        }
        // Assigned rather than added, so it replaces any earlier handler. A changed binding
        // redraws only the key texts, not the whole panel.
        rebinder.onChanged = ShowKeys;
        panel.refreshers.Add(() =>
        {
            ShowKeys();
            deadSlider.SetValueWithoutNotify(pc.padDeadZone);
            deadText.Text = DeadZoneLabel + " - " + Percent(pc.padDeadZone);
            steerSlider.SetValueWithoutNotify(pc.padSteerSensitivity);
            steerText.Text = PadSteerLabel + " - " + pc.padSteerSensitivity.ToString("0.0", CultureInfo.InvariantCulture);
            tractionSwitch.Show();
        });
    }

    static string Whole(float f) => f.ToString("0", CultureInfo.InvariantCulture);

    static string Percent(float f) => (f * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>The window sizes that fit the monitor (all of them while its size is unknown), and the current one.</summary>
    public static List<(int w, int h)> FittingResolutions(PcSettings pc)
    {
        var window = WindowSettings.For(pc.Runtime);
        var list = new List<(int w, int h)>();
        // A monitor width of 0 or less counts as unknown and lets every size through; otherwise
        // both width and height must fit.
        foreach (var r in PcSettings.Resolutions)
            if (window.MonitorWidth <= 0 || (r.w <= window.MonitorWidth && r.h <= window.MonitorHeight)) list.Add(r);
        // A current size that is unlisted or too large for the monitor goes first, so the picker
        // can always find its place and step on from there.
        if (!list.Contains((pc.width, pc.height))) list.Insert(0, (pc.width, pc.height));
        return list;
    }

    /// <summary>
    /// Being chosen wins over being capped: with 3 chosen and the cap on, button 3 stays Selected,
    /// 2 is Disabled, and 0 and 1 are Normal. A chosen value outside the list selects nothing.
    /// </summary>
    static void Mark(List<KestButton> buttons, int chosen, bool capped)
    {
        for (var b = 0; b < buttons.Count; b++)
            buttons[b].State = b == chosen ? KestButtonState.Selected : capped && b >= 2 ? KestButtonState.Disabled : KestButtonState.Normal;
    }

    /// <summary>
    /// Adds a step after the button's present click handler. Call it once that handler is set,
    /// since a later assignment to onClick would drop the added step, and each further call adds
    /// another.
    /// </summary>
    static void Chain(KestButton b, Action then)
    {
        // The old handler is copied out first; reading b.onClick inside the new one would make it
        // call itself without end.
        var first = b.onClick;
        b.onClick = () =>
        {
            first?.Invoke();
            then();
        };
    }
}
