using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Demo;

/// <summary>Slowly swings the demo camera round a point of interest.</summary>
public sealed class DemoCameraRig : Component
{
    public Vector3 Target;
    public float Distance = 26f;
    public float Height = 9f;
    public float Yaw = 200f;
    public float YawSpeed = 3f;

    protected override void OnLateFrame()
    {
        Place();
        // the game's clock and blinker would drive these; the demo keeps them going itself
        ShaderGlobals.SetFloat(ShaderProperty.TimeScale, Time.Time);
        ShaderGlobals.SetFloat(ShaderProperty.Blink, Time.Time % 1f < 0.5f ? 1f : 0f);
    }

    protected override void OnStart() => Place();

    void Place()
    {
        Yaw += YawSpeed * Time.DeltaTime;
        var r = Yaw * MathUtil.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(r) * Distance, Height, MathF.Cos(r) * Distance);
        Transform.LookAt(Target + new Vector3(0f, 1.5f, 0f));
    }
}
