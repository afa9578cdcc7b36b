namespace Vantreo.VehiclePhysics;

/// <summary>
/// The vehicle's lamp groups. Brake and reverse lamps follow the brakes and the gear each step while
/// <see cref="automaticBrakeAndReverse"/> is on; the others are switched by the game.
/// </summary>
public sealed class LightsManager
{
    public bool automaticBrakeAndReverse = true;

    public LightGroup lowBeam = new("LowBeam");
    public LightGroup highBeam = new("HighBeam");
    public LightGroup tail = new("Tail");
    public LightGroup brake = new("Brake");
    public LightGroup reverse = new("Reverse");
    public LightGroup leftBlinker = new("LeftBlinker");
    public LightGroup rightBlinker = new("RightBlinker");
    public LightGroup hazard = new("Hazard");

    public void TurnOffAll()
    {
        lowBeam.On = highBeam.On = tail.On = brake.On = reverse.On = false;
        leftBlinker.On = rightBlinker.On = hazard.On = false;
    }

    internal void Step(bool braking, bool reversing)
    {
        if (!automaticBrakeAndReverse) return;
        brake.On = braking;
        reverse.On = reversing;
    }
}
