using System.Globalization;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The settings: graphics quality, power saving, traffic density, control type, steering-wheel and tilt limits, camera
/// tilt and sensitivity, sound volume and interface scale. Each operation stores its value (the saved settings are
/// captured from these fields) and applies it at once to its owner: the camera (far plane, tilt, sensitivity), the
/// render settings (fog), the input manager and its steering wheel, the traffic manager, every screen canvas's
/// reference resolution and, through the PC settings, the frame-rate cap. The settings screen's pages call these
/// operations; the slider fields are the values the pages show.
/// </summary>
public class SettingMenu : GameComponent
{
    // the panel's controls
    public bool powerSavingMode, horizontalTilt;
    public float soundSlider, sensitivitySlider, steerAngleSlider, maxTiltAngleSlider, uiScaleSlider;
    public List<KestButton> qualityButons = new(), trafficButons = new(), inputButons = new();
    public string steerAngleText = "", maxTiltAngleText = "";
    public SceneObject? steerAngleObj, maxTiltAngleObj;

    // the values
    public bool powerSaving;
    public bool camHorizontalTilt;
    public int qualityPreset;
    public int traffic;
    public int input;
    public float uiScale = 100f;
    public int sensitivity;
    public float sound = 1f;
    public float steerAngle;
    public float maxTiltAngle;

    /// <summary>What every interface canvas scales to (1920 × 1080 at 100 %).</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);

    // what the values reach; the traffic density, the tilt and steering limits, the camera's tilt and sensitivity and
    // the store vehicles' smoke level are read from the fields above until their owners take them
    public InputManager? inputManager;
    /// <summary>Owns the frame-rate cap, which power saving lowers.</summary>
    public PcSettings? pcSettings;

    /// <summary>The game camera; its far plane follows the quality.</summary>
    public Camera? cam;

    bool quiet;

    /// <summary>Runs <paramref name="apply"/> without the interface sounds (restoring saved settings calls every operation).</summary>
    public void Quietly(Action apply)
    {
        var was = quiet;
        quiet = true;
        try { apply(); }
        finally { quiet = was; }
    }

    public void Quality(int i)
    {
        qualityPreset = i;
        var camera = cam ?? Game?.cameraController?.GetComponentInChildren<Camera>(true);
        var render = RenderSettings.For(Scene);
        render.FogStart = 0f;
        (float far, float high, float fog)? row = i switch
        {
            0 => (300f, 0f, 300f),
            1 => (600f, 1f, 500f),
            2 => (900f, 1f, 700f),
            3 => (1500f, 1f, 900f),
            _ => null,
        };
        if (row is { } r)
        {
            if (camera != null) camera.FarPlane = r.far;
            ShaderGlobals.SetFloat("_High_Quality", r.high);
            if (Game is { } gm) gm.allowAIHeadlights = i >= 2;
            render.FogEnd = r.fog;
        }
        else render.FogEnd = 300f;
        QualitySettings.For(Runtime).Level = Math.Clamp(i, 0, QualitySettings.MaxLevel);
        foreach (var v in Scene.FindComponents<VehicleInfo>(true)) // the vehicles the player can own
            if (v.carSystem != null) v.carSystem.smokeEmission = i;
        ChoiceButtons(qualityButons, i, capUnderPowerSaving: true);
        Click();
    }

    /// <summary>Whether computer-driven vehicles may light their headlights: from quality 2 up.</summary>
    public bool AIHeadlightsAllowed => qualityPreset is 2 or 3;

    /// <summary>The traffic density the choice stands for.</summary>
    public Density TrafficDensity => traffic == 2 ? Density.High : traffic == 1 ? Density.Medium : Density.Low;

    public void Traffic(int i)
    {
        traffic = i;
        if (Game?.trafficManager is { } manager) manager.density = TrafficDensity;
        ChoiceButtons(trafficButons, i, capUnderPowerSaving: true);
        Click();
    }

    public void PowerSaving(bool b)
    {
        Click();
        powerSaving = b;
        Quality(Math.Min(qualityPreset, 1));
        Traffic(Math.Min(traffic, 1));
        if (pcSettings != null) pcSettings.ApplyFrameRate();
        else QualitySettings.For(Runtime).TargetFrameRate = b ? 30 : 60;
    }

    public void InputType(int i)
    {
        input = i;
        var manager = inputManager ?? Game?.inputManager;
        if (manager != null) manager.inputType = (VehicleInputKest)Math.Clamp(i, 0, 3);
        steerAngleObj?.SetActive(i == 1);
        maxTiltAngleObj?.SetActive(i is 2 or 3);
        UpdateTexts();
        for (var b = 0; b < inputButons.Count; b++)
            if (inputButons[b] != null) inputButons[b].State = b == i ? KestButtonState.Selected : KestButtonState.Normal;
        Click();
    }

    public void SetSteerAngle(float f)
    {
        steerAngle = f;
        var wheel = (inputManager ?? Game?.inputManager)?.steeringWheel;
        if (wheel != null) wheel.MaxSteerAngle = f;
        UpdateTexts();
        if ((int)MathF.Truncate(f) % 5 == 0) Click(); // dragging clicks every 5 degrees
    }

    public void SetMaxTiltAngle(float f)
    {
        maxTiltAngle = f / 10f;
        if ((inputManager ?? Game?.inputManager) is { } im) im.maxTiltAngle = maxTiltAngle;
        UpdateTexts();
        Click();
    }

    public void CamHorizontalTilt(bool b)
    {
        camHorizontalTilt = b;
        if (Game?.cameraController is { } c) c.camHorizontalTilt = b;
    }

    public void Sensitivity(float i)
    {
        sensitivity = (int)MathF.Floor(i);
        if (Game?.cameraController is { } c) c.sensitivity = sensitivity;
        if (i == MathF.Floor(i)) Click();
    }

    public void Sound(float i)
    {
        sound = i / 10f;
        if (Game is { } gm) gm.audioVolume = sound;
        Click();
    }

    public void UIScale(float i)
    {
        var whole = i == MathF.Floor(i);
        i = Math.Clamp(i, SettingsInfo.UiScaleMin, SettingsInfo.UiScaleMax);
        uiScale = i;
        if (whole) Click();
        referenceResolution = new Vector2(i * 1920f / 100f, i * 1080f / 100f);
        foreach (var c in Scene.FindComponents<Canvas>(true))
            if (c.RenderMode == CanvasRenderMode.ScreenOverlay) c.ReferenceResolution = referenceResolution;
    }

    public void SetPhisycsTimeStep(float timeStep) => Time.FixedDeltaTime = timeStep;

    void ChoiceButtons(List<KestButton> buttons, int chosen, bool capUnderPowerSaving)
    {
        for (var b = 0; b < buttons.Count; b++)
        {
            if (buttons[b] == null) continue;
            buttons[b].State = b == chosen ? KestButtonState.Selected
                : b >= 2 && capUnderPowerSaving && powerSaving ? KestButtonState.Disabled
                : KestButtonState.Normal;
        }
    }

    void UpdateTexts()
    {
        steerAngleText = "Max steering angle - " + steerAngle.ToString("0", CultureInfo.InvariantCulture);
        maxTiltAngleText = "Max tilt angle - " + (maxTiltAngle * 100f).ToString("0", CultureInfo.InvariantCulture);
    }


    void Click()
    {
        if (!quiet) UiUtilities.Instance?.PlaySound("Click");
    }
}
