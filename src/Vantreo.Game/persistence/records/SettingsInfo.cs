/*
 * Carries the settings menu's values to and from a SaveData record. CaptureState reads the menu
 * directly; RestoreState first brings the stored numbers into range, then calls the menu's setters
 * inside Quietly, and finally writes the same values to the menu's slider and toggle fields.
 * LoadBasic follows the same two steps with fixed new-game values. Both do nothing when no menu
 * was found.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Saves the settings menu. Restoring and a new game go through the menu's own operations (quietly: no
/// "Click" for each), so the controls and the game follow every value.</summary>
public sealed partial class SettingsInfo : Component, ISaveable
{
    public SettingMenu? settings;

    protected override void OnCreate()
    {
        if (settings == null) GetResources();
    }

    public void GetResources()
    {
        settings = GetComponentInChildren<SettingMenu>(true);
        if (settings == null) Log.Warning("Resources can't be retrived" + Name);
    }

    /// <summary>
    /// Needs settings to be set, since the menu is read without a null check. The tilt limit is
    /// multiplied by ten on the way out: a menu value of 0.4 is stored as 4, the unit RestoreState
    /// expects.
    /// </summary>
    public object CaptureState()
    {
        var m = settings!;
        return new SaveData
        {
            powerSaving = m.powerSaving,
            camHorizontalTilt = m.camHorizontalTilt,
            sound = m.sound,
            steerAngle = m.steerAngle,
            maxTiltAngle = m.maxTiltAngle * 10f,
            uiScale = m.uiScale,
            qualityPreset = m.qualityPreset,
            trafficDensity = m.traffic,
            input = m.input,
            sensitivity = m.sensitivity,
        };
    }

    public void RestoreState(object state)
    {
        var s = (SaveData)state;
        var m = settings;
        if (m == null) return;
        // The record holds volume as a fraction, the slider runs to ten: 0.7 becomes 7, 1.5 is cut
        // to 10, and a value that is not finite gives full volume.
        var soundSlider = RestoredSoundSlider(s.sound);
        var steer = RestoredSteerAngle(s.steerAngle);
        var tilt = RestoredTiltAngle(s.maxTiltAngle);
        var sensitivity = RestoredSensitivity(s.sensitivity);
        var uiScale = RestoredUiScale(s.uiScale);
        m.Quietly(() =>
        {
            // power saving first, so the saved quality and traffic are applied after its cap
            m.CamHorizontalTilt(s.camHorizontalTilt);
            m.PowerSaving(s.powerSaving);
            // The second argument is the highest index allowed, so a stored quality of 9 becomes 3
            // and a negative one 0.
            m.Quality(RestoredChoice(s.qualityPreset, 3));
            m.Sound(soundSlider);
            m.Traffic(RestoredChoice(s.trafficDensity, 2));
            m.InputType(RestoredChoice(s.input, 3));
            m.SetSteerAngle(steer);
            m.SetMaxTiltAngle(tilt);
            m.Sensitivity(sensitivity);
            m.UIScale(uiScale);
        });
        // The fields get the values already brought into range, not the raw record, so they agree
        // with what the setters were given.
        m.powerSavingMode = s.powerSaving;
        m.horizontalTilt = s.camHorizontalTilt;
        m.soundSlider = soundSlider;
        m.sensitivitySlider = sensitivity;
        m.maxTiltAngleSlider = tilt;
        m.steerAngleSlider = steer;
        m.uiScaleSlider = uiScale;
    }

    public void LoadBasic()
    {
        var m = settings;
        if (m == null) return;
        m.Quietly(() =>
        {
            m.PowerSaving(false);
            m.CamHorizontalTilt(false);
            m.Quality(1);
            m.Traffic(1);
            m.InputType(0);
            m.SetSteerAngle(150f);
            m.SetMaxTiltAngle(4f);
            m.Sensitivity(7f);
        });
        m.powerSavingMode = false;
        m.horizontalTilt = false;
        m.soundSlider = 10f;
        m.sensitivitySlider = 7f;
    }
}
