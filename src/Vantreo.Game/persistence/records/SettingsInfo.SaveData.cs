namespace Vantreo.Game;

public sealed partial class SettingsInfo
{
    /// <summary>The settings menu's saved values. <see cref="maxTiltAngle"/> is in slider units (ten times the menu's value).</summary>
    public sealed class SaveData
    {
        public bool powerSaving;
        public bool camHorizontalTilt;
        public float sound;
        public float steerAngle;
        public float maxTiltAngle;
        public float uiScale;
        public int qualityPreset;
        public int trafficDensity;
        public int input;
        public int sensitivity;
    }

    public const float SteerAngleMin = 120f, SteerAngleMax = 270f;
    public const float TiltAngleMin = 3f, TiltAngleMax = 6f;
    public const int SensitivityMin = 7, SensitivityMax = 14;
    public const float UiScaleMin = 95f, UiScaleMax = 105f, UiScaleDefault = 100f;

    /// <summary>The steering wheel's restored angle, 120 … 270 degrees.</summary>
    public static float RestoredSteerAngle(float stored) => ClampFinite(stored, SteerAngleMin, SteerAngleMax, SteerAngleMin);

    /// <summary>The restored tilt limit in slider units, 3 … 6.</summary>
    public static float RestoredTiltAngle(float stored) => ClampFinite(stored, TiltAngleMin, TiltAngleMax, TiltAngleMin);

    public static int RestoredSensitivity(int stored) => Math.Clamp(stored, SensitivityMin, SensitivityMax);

    /// <summary>The restored UI scale: below 95 (0 in a record from before the field existed) becomes 100; at most 105.</summary>
    public static float RestoredUiScale(float stored)
    {
        if (!float.IsFinite(stored) || stored < UiScaleMin) return UiScaleDefault;
        return Math.Min(stored, UiScaleMax);
    }

    /// <summary>The restored volume on the sound slider's scale (0 … 10; the record holds a tenth of it).</summary>
    public static float RestoredSoundSlider(float stored) => ClampFinite(stored, 0f, 1f, 1f) * 10f;

    /// <summary>A choice the menu's buttons can index: 0 … <paramref name="last"/>.</summary>
    public static int RestoredChoice(int stored, int last) => Math.Clamp(stored, 0, last);

    static float ClampFinite(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
