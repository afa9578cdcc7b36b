using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The traction-control assist of the player's vehicles: a stored setting of the desktop game ("Traction control", on
/// until the player sets it to 0). Each retune (<see cref="CarSystem.UpdateTuning"/>) applies it; drift mode always
/// switches the assist off, and computer drivers always have it outside drift mode.
/// </summary>
public static class TractionControl
{
    public const string Setting = "Traction control";

    public static bool IsOn(Runtime runtime) => runtime.Settings.GetInt(Setting, 1) != 0;

    /// <summary>Stores the choice and retunes the player's vehicles of the active scene so it takes effect at once.</summary>
    public static void Set(Runtime runtime, bool on)
    {
        runtime.Settings.SetInt(Setting, on ? 1 : 0);
        runtime.Settings.Save();
        if (runtime.ActiveScene is not { } scene) return;
        foreach (var car in scene.FindComponents<CarSystem>(true))
            if (!car.AI) car.UpdateTuning();
    }
}
