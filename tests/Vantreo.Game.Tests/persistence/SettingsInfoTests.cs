/*
 * Drives SettingsInfo and SettingMenu together on a small headless scene. The constructor builds
 * the menu with its buttons, camera and input manager, then adds SettingsInfo, whose RestoreState
 * and LoadBasic push values through the menu into the game and whose CaptureState reads them back.
 * The tests check the stored record, the menu's live values, slider positions and the effects on
 * input, audio, camera and rendering. Each test starts from its own scene, and ui.lastSound is set
 * to null before a step whose click sound matters.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

public sealed class SettingsInfoTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly SettingMenu menu;
    readonly SettingsInfo info;
    readonly UiUtilities ui;
    readonly InputManager input;
    readonly Camera cam;
    readonly GameManager gm;

    public SettingsInfoTests()
    {
        Log.ConsoleEnabled = false;
        var scene = host.Runtime.CreateScene("town");
        ui = scene.CreateObject("UI").AddComponent<UiUtilities>();
        cam = scene.CreateObject("Camera").AddComponent<Camera>();
        var built = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.Input });
        input = built.input!;
        var root = built.root;
        gm = built.gm;
        var menuObj = root.CreateChild("Settings");
        // The callback wires the menu's references and buttons. The lists follow the setting
        // values, so index 3 in qualityButons belongs to quality 3.
        menu = menuObj.AddComponent<SettingMenu>(m =>
        {
            m.GM = gm;
            m.inputManager = input;
            m.cam = cam;
            for (var i = 0; i < 4; i++) m.qualityButons.Add(menuObj.CreateChild($"q{i}").AddComponent<KestButton>());
            for (var i = 0; i < 3; i++) m.trafficButons.Add(menuObj.CreateChild($"t{i}").AddComponent<KestButton>());
            for (var i = 0; i < 4; i++) m.inputButons.Add(menuObj.CreateChild($"i{i}").AddComponent<KestButton>());
            m.steerAngleObj = menuObj.CreateChild("steer");
            m.maxTiltAngleObj = menuObj.CreateChild("tilt");
        });
        info = root.AddComponent<SettingsInfo>(); // finds the menu among its children
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An in-range record that needs no clamping, so capturing after a restore must give the same
    /// values. maxTiltAngle is stored in slider units, ten times the live value.
    /// </summary>
    static SettingsInfo.SaveData Saved() => new()
    {
        powerSaving = false, camHorizontalTilt = true, sound = 0.6f, steerAngle = 200f, maxTiltAngle = 5f, uiScale = 102f,
        qualityPreset = 2, trafficDensity = 0, input = 2, sensitivity = 11,
    };

    [Fact]
    public void Saved_settings_reach_the_game_through_the_menu_without_a_click_each()
    {
        ui.lastSound = null;
        info.RestoreState(Saved());
        Assert.Null(ui.lastSound);
        Assert.Equal((2, 0, 2, 11), (menu.qualityPreset, menu.traffic, menu.input, menu.sensitivity));
        // The stored tilt angle 5 becomes 0.5 in the menu (5 / 10); the other values are taken
        // over unchanged.
        Assert.Equal((0.6f, 200f, 0.5f, 102f), (menu.sound, menu.steerAngle, menu.maxTiltAngle, menu.uiScale));
        Assert.Equal(Density.Low, menu.TrafficDensity);
        Assert.Equal(VehicleInputKest.Tilt, input.inputType);
        Assert.Equal((0.6f, true), (gm.audioVolume, gm.allowAIHeadlights));
        Assert.Equal(900f, cam.FarPlane);
        // Input 2 selects tilt steering, so the tilt angle control is shown and the steering angle
        // control hidden.
        Assert.True(menu.maxTiltAngleObj!.ActiveSelf);
        Assert.False(menu.steerAngleObj!.ActiveSelf);
        // The sound slider runs in tenths: 0.6 stands at 6. The tilt slider shows the stored 5,
        // while the text below shows the live 0.5 as 50.
        Assert.Equal((6f, 11f, 5f, 200f, 102f), (menu.soundSlider, menu.sensitivitySlider, menu.maxTiltAngleSlider, menu.steerAngleSlider, menu.uiScaleSlider));
        Assert.Equal("Max tilt angle - 50", menu.maxTiltAngleText);

        SaveTestData.AssertSameRecord(Saved(), info.CaptureState());
    }

    /// <summary>
    /// Both ends are checked for uiScale (100 to 105), sensitivity (7 to 14), maxTiltAngle (3 to 6)
    /// and steerAngle (120 to 270). A sound of NaN cannot be clamped by comparison and falls back
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(nameof(SettingsInfo.SaveData.uiScale), 0f, 100f)]
    [InlineData(nameof(SettingsInfo.SaveData.uiScale), 94f, 100f)]
    [InlineData(nameof(SettingsInfo.SaveData.uiScale), 130f, 105f)]
    [InlineData(nameof(SettingsInfo.SaveData.sensitivity), 3f, 7f)]
    [InlineData(nameof(SettingsInfo.SaveData.sensitivity), 30f, 14f)]
    [InlineData(nameof(SettingsInfo.SaveData.maxTiltAngle), 10f, 6f)]
    [InlineData(nameof(SettingsInfo.SaveData.maxTiltAngle), 0f, 3f)]
    [InlineData(nameof(SettingsInfo.SaveData.steerAngle), 90f, 120f)]
    [InlineData(nameof(SettingsInfo.SaveData.steerAngle), 900f, 270f)]
    [InlineData(nameof(SettingsInfo.SaveData.qualityPreset), 7f, 3f)]
    [InlineData(nameof(SettingsInfo.SaveData.trafficDensity), -1f, 0f)]
    [InlineData(nameof(SettingsInfo.SaveData.input), 9f, 3f)]
    [InlineData(nameof(SettingsInfo.SaveData.sound), float.NaN, 1f)]
    public void Saved_values_out_of_range_come_back_clamped(string field, float stored, float restored)
    {
        var s = Saved();
        var f = typeof(SettingsInfo.SaveData).GetField(field)!;
        // SetValue needs a boxed int for an int field. The cast to object stops the conditional
        // from turning both branches into float, which would make SetValue throw.
        f.SetValue(s, f.FieldType == typeof(int) ? (object)(int)stored : stored);
        info.RestoreState(s);
        var back = (SettingsInfo.SaveData)info.CaptureState();
        // Reads int and float fields through one type; three decimals leave room for rounding when
        // the tilt angle is scaled there and back.
        Assert.Equal(restored, Convert.ToSingle(f.GetValue(back)), 3);
    }

    [Fact]
    public void A_new_game_starts_with_the_fresh_settings_quietly()
    {
        // Moves the settings away from the fresh values first, so LoadBasic has something to
        // reset.
        info.RestoreState(Saved());
        ui.lastSound = null;
        info.LoadBasic();
        Assert.Null(ui.lastSound);
        Assert.Equal((false, false, 1, 1, 0), (menu.powerSaving, menu.camHorizontalTilt, menu.qualityPreset, menu.traffic, menu.input));
        Assert.Equal((150f, 0.4f, 7), (menu.steerAngle, menu.maxTiltAngle, menu.sensitivity));
        Assert.Equal((10f, 7f), (menu.soundSlider, menu.sensitivitySlider));
        Assert.Equal(Density.Medium, menu.TrafficDensity);
        Assert.Equal(VehicleInputKest.Standard, input.inputType);
    }

    [Fact]
    public void Power_saving_caps_quality_and_traffic_at_1_and_disables_their_higher_buttons_until_switched_off()
    {
        // Starts above the cap on both settings, so switching power saving on has to lower them.
        menu.Quality(3);
        menu.Traffic(2);
        menu.PowerSaving(true);
        Assert.Equal((1, 1), (menu.qualityPreset, menu.traffic));
        Assert.Equal([KestButtonState.Normal, KestButtonState.Selected, KestButtonState.Disabled, KestButtonState.Disabled], menu.qualityButons.Select(b => b.State));
        Assert.Equal(KestButtonState.Disabled, menu.trafficButons[2].State);
        Assert.Equal(30, QualitySettings.For(host.Runtime).TargetFrameRate);
        // Switching off enables the higher buttons and lifts the frame rate from 30 to 60, but the
        // earlier choices 3 and 2 do not return.
        menu.PowerSaving(false);
        Assert.Equal((1, 1), (menu.qualityPreset, menu.traffic));
        Assert.Equal(KestButtonState.Normal, menu.qualityButons[3].State);
        Assert.Equal(60, QualitySettings.For(host.Runtime).TargetFrameRate);
    }

    [Fact]
    public void Quality_0_turns_traffic_headlights_off_and_draws_near()
    {
        menu.Quality(3);
        Assert.True(gm.allowAIHeadlights);
        menu.Quality(0);
        Assert.False(gm.allowAIHeadlights);
        Assert.Equal(300f, cam.FarPlane);
        // The fallback -1 differs from the expected 0, so a shader value that was not set would
        // fail the check.
        Assert.Equal(0f, ShaderGlobals.GetFloat("_High_Quality", -1f));
        Assert.Equal(300f, RenderSettings.For(host.Scene).FogEnd);
    }

    [Fact]
    public void Dragging_the_steering_slider_clicks_every_5_degrees_and_the_ui_scale_stops_at_105()
    {
        var clicks = new List<float>();
        for (var a = 120f; a <= 130f; a += 1f)
        {
            // Cleared before each step so that a click is credited to the angle that caused it.
            ui.lastSound = null;
            menu.SetSteerAngle(a);
            if (ui.lastSound == "Click") clicks.Add(a);
        }
        Assert.Equal([120f, 125f, 130f], clicks);
        menu.UIScale(110f);
        Assert.Equal(105f, menu.uiScale);
        // The reference resolution grows with the clamped scale: 1920 x 1.05 = 2016 and 1080 x
        // 1.05 = 1134.
        Assert.Equal(new System.Numerics.Vector2(2016f, 1134f), menu.referenceResolution);
    }
}
