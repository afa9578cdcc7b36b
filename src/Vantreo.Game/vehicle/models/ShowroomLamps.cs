using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>Keeps the showroom's vehicles' lamps (and the job trucks' beacons) lit while the lighting says it is night.</summary>
public sealed class ShowroomLamps : Component
{
    public TownLighting? lighting;
    public readonly List<(VehicleModel Model, bool Beacon)> vehicles = new();
    bool? lit;

    protected override void OnFrame()
    {
        var night = lighting?.IsNight ?? false;
        if (lit == night) return;
        lit = night;
        var on = night ? 1f : 0f;
        foreach (var (model, beacon) in vehicles) model.SetLamps(on, 0f, 0f, 0f, 0f, beacon ? on : 0f);
    }
}
