using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The game's object layers. The masks below are the ones the game's sensors and cameras use:
/// vehicles, the avatar, trailers and traffic share <see cref="Vehicle"/> (layer 3) so the sensor masks 8
/// (layer 3) and 9 (layers 0 and 3) find them; trigger zones live on <see cref="Trigger"/>, never on 0 or 3.
/// </summary>
public static class GameLayers
{
    /// <summary>Static world: ground, roads, buildings, props.</summary>
    public const int Default = 0;
    /// <summary>Parts of the avatar the first-person camera must not draw (its head).</summary>
    public const int FirstPersonHidden = 1;
    public const int IgnoreRaycast = 2;
    /// <summary>Player vehicles, the avatar, trailers, opponents, traffic and parked cars.</summary>
    public const int Vehicle = 3;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>Trigger zones (job and race starts, places, checkpoints, enter/exit zones).</summary>
    public const int Trigger = 6;
    public const int Pedestrian = 7;
    public const int Breakable = 8;
    /// <summary>Map icons and markers that only the map cameras draw.</summary>
    public const int MapOnly = 13;

    /// <summary>Layer 3 only: what the vehicle sensors look for (mask 8).</summary>
    public static readonly LayerMask VehicleSensorMask = new(8);
    /// <summary>Layers 0 and 3: static world plus vehicles (mask 9).</summary>
    public static readonly LayerMask WorldAndVehicleMask = new(9);
    /// <summary>Layer 7: pedestrians' bodies, which traffic cars' forward sensors also look for.</summary>
    public static readonly LayerMask PedestrianMask = LayerMask.Of(Pedestrian);
    /// <summary>The first-person camera's culling mask: hides layer 1 and every layer above 12.</summary>
    public static readonly LayerMask FirstPersonCameraMask = new(8189);
    /// <summary>What wheels stand on: the static world and breakable props.</summary>
    public static readonly LayerMask WheelGroundMask = LayerMask.Of(Default, Breakable);

    /// <summary>
    /// Which layers collide in a game scene. UI and map icons are not in the world: nothing bumps into them
    /// (pointer and map queries still find them by their own masks).
    /// </summary>
    /// <remarks>
    /// Cars sink through the sea's swim floor (<see cref="Water"/>) into the water volume; the avatar shares the
    /// vehicles' layer, so its character controller is told to collide with <see cref="Water"/> anyway
    /// (<see cref="AvatarAlsoCollidesWith"/>) and keeps swimming on that floor.
    /// </remarks>
    public static void ApplyCollisionRules(PhysicsWorld physics)
    {
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            physics.SetLayerCollision(UI, layer, false);
            physics.SetLayerCollision(MapOnly, layer, false);
        }
        physics.SetLayerCollision(Vehicle, Water, false);
    }

    /// <summary>What the avatar's character controller stands on beyond its layer's rules: the swim floor.</summary>
    public static readonly LayerMask AvatarAlsoCollidesWith = LayerMask.Of(Water);

    public static readonly IReadOnlyDictionary<string, int> ByName = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["FirstPersonHidden"] = FirstPersonHidden,
        ["IgnoreRaycast"] = IgnoreRaycast,
        ["Vehicle"] = Vehicle,
        ["Water"] = Water,
        ["UI"] = UI,
        ["Trigger"] = Trigger,
        ["Pedestrian"] = Pedestrian,
        ["Breakable"] = Breakable,
        ["MapOnly"] = MapOnly,
    };
}
