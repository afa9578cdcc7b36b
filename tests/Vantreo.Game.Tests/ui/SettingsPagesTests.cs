/*
 * Drives the settings pages the way a player does, by tapping buttons and calling the handlers on
 * a SettingsScene, then reads the result back from the engine's own state. A change made in
 * SettingMenu, PcSettings or KeyRebinder has to show up in the camera, render settings, clock,
 * input, window or stored settings, so a value that stops inside the menu fails. Each test builds
 * its own scene and disposes it, which also clears the static GameManager and UiUtilities
 * instances. Simulated time moves only through Frames and Seconds, so anything that fades, ticks
 * or is polled needs one of them before the assertion.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class SettingsPagesTests
{
    /// <summary>
    /// Each row ties a preset to what it must set: preset 2, for example, draws to 900 with fog
    /// ending at 700, so in all rows but the first the fog closes before the far plane, while at
    /// preset 0 both lie at 300.
    /// </summary>
    [Theory]
    [InlineData(0, 300f, 0f, false, 300f)]
    [InlineData(1, 600f, 1f, false, 500f)]
    [InlineData(2, 900f, 1f, true, 700f)]
    [InlineData(3, 1500f, 1f, true, 900f)]
    public void A_quality_button_sets_far_plane_shader_value_traffic_headlights_and_fog(int preset, float far, float high, bool headlights, float fog)
    {
        using var w = new SettingsScene();
        // Row 0 starts from preset 1 and the other rows from preset 0, so the second tap is a real
        // change and no value can pass as a leftover.
        w.menu.qualityButons[preset == 0 ? 1 : 0].Tap(); // start from another preset
        w.menu.qualityButons[preset].Tap();
        Assert.Equal(far, w.root.camera!.FarPlane);
        // The fallback of -1 matches no row, so a shader value that was never set cannot pass for
        // the 0 of preset 0.
        Assert.Equal(high, ShaderGlobals.GetFloat("_High_Quality", -1f));
        Assert.Equal(headlights, w.root.gm.allowAIHeadlights);
        Assert.Equal(fog, RenderSettings.For(w.scene).FogEnd);
        Assert.Equal(0f, RenderSettings.For(w.scene).FogStart);
        Assert.Equal(preset, QualitySettings.For(w.Runtime).Level);
        Assert.Equal(KestButtonState.Selected, w.menu.qualityButons[preset].State);
    }

    [Fact]
    public void Power_saving_caps_quality_traffic_and_frame_rate_and_switching_it_off_reapplies_the_pages_cap()
    {
        using var w = new SettingsScene();
        var q = QualitySettings.For(w.Runtime);
        // The page's own cap is set before power saving, to show later that the 30 overrides it
        // without erasing the setting.
        w.pc.SetFpsCap(144);
        Assert.Equal(144, q.TargetFrameRate);
        w.menu.qualityButons[3].Tap();
        w.menu.trafficButons[2].Tap();
        Assert.Equal(Density.High, w.root.traffic!.density);

        // One call lowers preset 3 to 1 and traffic 2 to 1, and disables the buttons above that
        // limit so they cannot be chosen again.
        w.menu.PowerSaving(true);
        Assert.Equal(1, w.menu.qualityPreset);
        Assert.Equal(1, w.menu.traffic);
        Assert.Equal(Density.Medium, w.root.traffic.density);
        Assert.Equal(30, q.TargetFrameRate);
        Assert.Equal(KestButtonState.Disabled, w.menu.qualityButons[3].State);
        Assert.Equal(KestButtonState.Disabled, w.menu.trafficButons[2].State);
        w.pc.SetFpsCap(0); // no cap of its own: power saving still holds it to 30
        Assert.Equal(30, q.TargetFrameRate);
        // This cap is stored while power saving is on but must not take effect yet; it becomes the
        // 120 expected after the switch-off.
        w.pc.SetFpsCap(120);

        w.menu.PowerSaving(false);
        // Switching off lifts the limits but does not bring preset 3 back: the player stays on 1
        // and has to choose the higher one again.
        Assert.Equal(1, w.menu.qualityPreset);
        Assert.Equal(120, q.TargetFrameRate);
        Assert.Equal(KestButtonState.Normal, w.menu.qualityButons[3].State);
        Assert.Equal(120, w.Runtime.Settings.GetInt(PcSettings.FpsCapKey));
    }

    [Fact]
    public void The_other_game_settings_reach_the_camera_the_controls_and_every_canvas()
    {
        using var w = new SettingsScene();
        var m = w.menu;
        m.Sensitivity(12f);
        Assert.Equal(12, w.root.cameraController!.sensitivity);
        m.CamHorizontalTilt(true);
        Assert.True(w.root.cameraController.camHorizontalTilt);
        m.SetSteerAngle(240f);
        Assert.Equal(240f, w.wheel.MaxSteerAngle);
        Assert.Equal("Max steering angle - 240", m.steerAngleText);
        // The page's value counts in tenths: 5 becomes 0.5 on the input manager and is shown as
        // 50.
        m.SetMaxTiltAngle(5f);
        Assert.Equal(0.5f, w.root.input!.maxTiltAngle);
        Assert.Equal("Max tilt angle - 50", m.maxTiltAngleText);
        m.InputType(2);
        Assert.Equal(VehicleInputKest.Tilt, w.root.input.inputType);
        // 110 is above the range and is held to 105, which gives the canvases 1920 × 1.05 = 2016
        // by 1080 × 1.05 = 1134.
        m.UIScale(110f);
        Assert.Equal(105f, m.uiScale);
        var canvases = w.scene.FindComponents<Canvas>(true).ToList();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(canvases.Count >= 2, "the panels and overlay canvases");
        Assert.All(canvases, c => Assert.Equal(new Vector2(2016f, 1134f), c.ReferenceResolution));
    }

    [Fact]
    public void The_pages_show_the_limits_only_for_the_control_types_that_use_them()
    {
        using var w = new SettingsScene();
        var ui = w.root.ui!;
        ui.ToggleMenu();
        ui.ToggleSettings();
        // The wait lets the menu and settings panels finish opening before their buttons are
        // tapped.
        w.Seconds(0.4f);
        // Both limit objects are checked after each tap, because showing one without hiding the
        // other would also be wrong.
        w.menu.inputButons[1].Tap();
        Assert.True(w.menu.steerAngleObj!.ActiveSelf);
        Assert.False(w.menu.maxTiltAngleObj!.ActiveSelf);
        w.menu.inputButons[3].Tap();
        Assert.False(w.menu.steerAngleObj.ActiveSelf);
        Assert.True(w.menu.maxTiltAngleObj.ActiveSelf);
    }

    [Fact]
    public void Rebinding_a_key_warns_of_a_conflict_writes_bindings_cfg_and_esc_cancels_without_closing_the_settings()
    {
        using var w = new SettingsScene();
        var ui = w.root.ui!;
        ui.ToggleMenu();
        ui.ToggleSettings();
        w.Seconds(0.4f);
        var bindings = w.Runtime.Input.Bindings;
        var horn = bindings.Find("Horn")!;

        // BeginKey only starts the wait; the tapped key is picked up while frames run. L already
        // belongs to the headlights, and the binding is still made: the conflict gives a warning,
        // not a refusal.
        w.rebinder.BeginKey(horn);
        w.Runtime.Input.TapKey(Key.L);
        w.Frames(2);
        Assert.Equal([Key.L], horn.Keys);
        Assert.Contains("also bound to: Headlights", w.rebinder.status);
        // The file is read straight after the capture, so the rebinding itself must write it. The
        // pad half of the line shows that changing the key leaves the pad button alone.
        var file = File.ReadAllText(Path.Combine(w.Runtime.DataPath, InputBindings.FileName));
        Assert.Contains("Horn = L, pad:LeftShoulder", file);

        w.rebinder.BeginKey(horn);
        w.Runtime.Input.TapKey(Key.Escape);
        // Waiting matters here: a panel that is fading out still counts as open, so an Esc that
        // also closed the settings would go unnoticed if checked at once.
        w.Seconds(0.4f);
        Assert.False(w.rebinder.Capturing);
        Assert.Equal([Key.L], horn.Keys);
        Assert.True(ui.settingsPanel!.IsOpen, "the Esc that cancels the wait leaves the settings open");

        // a pad button with no other use: no warning; the pad's East is Back and get in / out on purpose
        var pad = w.Runtime.Input.GetGamepad(0);
        pad.Connected = true;
        Assert.Equal("", w.rebinder.BindButton(horn, GamepadButton.Guide));
        Assert.Empty(w.rebinder.Conflicts(bindings.Find("EnterExit")!, a => a.Buttons.Contains(GamepadButton.East)));

        // The reset has to restore both the binding in memory and the line in the file.
        w.rebinder.ResetAll();
        Assert.Equal([Key.H], horn.Keys);
        Assert.Contains("Horn = H, pad:LeftShoulder", File.ReadAllText(Path.Combine(w.Runtime.DataPath, InputBindings.FileName)));
    }

    [Fact]
    public void Losing_the_window_focus_holds_the_clock_timers_and_physics_until_it_comes_back_unless_switched_off()
    {
        using var w = new SettingsScene();
        var clock = w.Runtime.Clock;
        var window = WindowSettings.For(w.Runtime);
        var ticks = 0;
        // A repeating timer on the UI manager stands for the game's timers; it counts up every 0.1
        // s while the clock runs.
        w.root.ui!.Repeat(() => ticks++, 0.1f, 0.1f);
        w.Seconds(0.5f);
        Assert.True(w.pc.pauseOnFocusLoss, "on by default");

        window.Focused = false;
        // One frame lets the loss of focus take hold before the values are recorded; afterwards
        // they must stay exactly equal for a whole second.
        w.Frames(1);
        var (time, steps, y, ticked) = (clock.Time, clock.PhysicsStepCount, w.box.Transform.Position.Y, ticks);
        w.Seconds(1f);
        Assert.True(w.pc.HeldForFocus);
        Assert.Equal(time, clock.Time);
        Assert.Equal(steps, clock.PhysicsStepCount);
        Assert.Equal(y, w.box.Transform.Position.Y);
        Assert.Equal(ticked, ticks);

        window.Focused = true;
        w.Seconds(0.5f);
        Assert.True(clock.Time > time);
        Assert.True(w.box.Transform.Position.Y < y, "the box falls again");
        Assert.True(ticks > ticked);

        w.pc.SetPauseOnFocusLoss(false);
        window.Focused = false;
        // The window is still unfocused here, so a moving clock can only come from the setting
        // being off.
        var before = clock.Time;
        w.Seconds(0.5f);
        Assert.True(clock.Time > before);
        // The fallback is 1, so the test fails if the switched-off value was not stored.
        Assert.Equal(0, w.Runtime.Settings.GetInt(PcSettings.PauseKey, 1));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.PositiveInfinity)]
    public void A_physics_step_that_is_not_a_positive_finite_number_keeps_the_last_good_one_and_is_logged(float bad)
    {
        using var w = new SettingsScene();
        var logged = new List<string>();
        // Only warnings are collected, so the message must arrive at that level to be found.
        Log.Handler h = (type, message, _) => { if (type == LogType.Warning) logged.Add(message); };
        // MessageLogged is static, so the handler is removed in the finally block; otherwise it
        // would go on receiving messages from later tests.
        Log.MessageLogged += h;
        try
        {
            // A good step goes in first, so that there is a known value to keep when the bad one
            // is turned down.
            w.menu.SetPhisycsTimeStep(0.01f);
            w.menu.SetPhisycsTimeStep(bad);
            Assert.Equal(0.01f, w.Runtime.Clock.FixedDeltaTime);
            Assert.Contains(logged, l => l.Contains("Fixed time step"));
            var steps = w.Runtime.Clock.PhysicsStepCount;
            w.Seconds(0.1f);
            // 0.1 s at a step of 0.01 s makes 10 steps; asking for 9 leaves room for rounding.
            Assert.True(w.Runtime.Clock.PhysicsStepCount >= steps + 9, "the game goes on stepping");
        }
        finally { Log.MessageLogged -= h; }
    }

    [Fact]
    public void Pc_settings_are_stored_on_the_machine_and_reach_the_window_the_pad_and_the_overlay()
    {
        using (var w = new SettingsScene())
        {
            w.pc.SetResolution(1920, 1080);
            w.pc.SetWindowMode(WindowMode.Borderless);
            w.pc.SetVSync(false);
            w.pc.SetPadDeadZone(0.3f);
            w.pc.SetTractionControl(false);
            w.pc.SetFrameTimeOverlay(true);
            var window = WindowSettings.For(w.Runtime);
            Assert.Equal((1920, 1080, WindowMode.Borderless), (window.Width, window.Height, window.Mode));
            Assert.False(QualitySettings.For(w.Runtime).VSync);
            Assert.Equal(0.3f, w.root.input!.padDeadZone);
            Assert.Equal(0.3f, w.Runtime.Input.GetGamepad(0).DeadZone);
            Assert.True(w.pc.frameTimeObject!.ActiveSelf);
            // The overlay's text is filled in as time passes, so it gets 0.6 s before it is read.
            w.Seconds(0.6f);
            Assert.EndsWith("fps", w.pc.frameTimeText!.Text);

            // A second StoredSettings on the same folder reads what was written there, not what
            // the running scene holds in memory.
            var stored = new StoredSettings(w.Runtime.DataPath);
            Assert.Equal(1920, stored.GetInt(PcSettings.WidthKey));
            Assert.Equal((int)WindowMode.Borderless, stored.GetInt(PcSettings.WindowModeKey));
            // Off is stored as 0, and the fallback of 1 makes a missing key fail.
            Assert.Equal(0, stored.GetInt(TractionControl.Setting, 1));
        }
    }
}
