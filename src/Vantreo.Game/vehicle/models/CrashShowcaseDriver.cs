using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>Drives a showcase vehicle: engine on, throttle for a while (into whatever stands ahead), then holds the handbrake; keeps its lamps lit.</summary>
public sealed class CrashShowcaseDriver : Component
{
    public CarSystem? car;
    public float throttle = 1f;
    public float seconds = 4.5f;
    public bool headlights;
    float time;

    protected override void OnStart()
    {
        if (car == null) return;
        // driven, as far as its lamps are concerned
        car.inUse = true;
        car.UpdateTuning();
        car.carController?.engine.Start();
        if (headlights && car.carController != null) car.carController.lights.lowBeam.On = true;
    }

    protected override void OnFrame()
    {
        var cc = car?.carController;
        if (cc == null) return;
        time += Time.DeltaTime;
        cc.input.Throttle = time < seconds ? throttle : 0f;
        // the handbrake, not the brake pedal: holding the brake at a standstill would select reverse
        cc.input.Handbrake = time < seconds ? 0f : 1f;
    }
}
