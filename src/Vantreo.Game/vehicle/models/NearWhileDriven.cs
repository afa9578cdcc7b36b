using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// Holds a vehicle at its nearest level of detail while it is the player's (driven, or the one the player stands at):
/// the chase view widens with speed, which would count the car in front of it as further off, and the car the player
/// watches must not change its wheels at full throttle. Runs just before the levels pick; it compares one reference.
/// </summary>
[FrameOrder(999)]
public sealed class NearWhileDriven : Component
{
    public DetailLevels detail = null!;
    bool holding;

    protected override void OnLateFrame()
    {
        var car = GameManager.Instance?.car;
        var driven = car != null && !car.IsDestroyed && car.SceneObject == SceneObject;
        if (driven == holding) return;
        // a preview holding a level of its own keeps it
        if (driven && detail.HeldLevel != null) return;
        holding = driven;
        detail.HeldLevel = driven ? 0 : null;
    }
}
