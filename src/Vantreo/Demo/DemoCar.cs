using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Demo;

/// <summary>Drives a demo car along one straight street and wraps around at the edge of town.</summary>
public sealed class DemoCar : Component
{
    public Vector3 Start;
    public Vector3 Direction = Vector3.UnitZ;
    public float Length = 200f;
    public float Speed = 8f;
    public float Offset;

    protected override void OnStart()
    {
        Transform.Rotation = MathUtil.LookRotation(Direction, Vector3.UnitY);
        Place();
    }

    protected override void OnFrame()
    {
        Offset += Speed * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var d = Offset % Length;
        if (d < 0f) d += Length;
        Transform.Position = Start + Direction * d;
    }
}
