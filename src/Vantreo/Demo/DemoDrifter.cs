using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Demo;

/// <summary>Slides a demo car round a circle, tail out, laying smoke and skid marks from its rear wheels.</summary>
public sealed class DemoDrifter : Component
{
    public Vector3 Center;
    public float Radius = 9f;
    public float AngularSpeed = 0.9f;
    public float DriftAngle = 35f;
    public float Angle;
    public TrailMesh? LeftMark, RightMark;

    protected override void OnStart()
    {
        // lay the last few laps' marks so the picture starts mid-drift
        var now = Angle;
        for (var a = now - 5f; a < now; a += 0.05f)
        {
            Angle = a;
            Place();
        }
        Angle = now;
        Place();
    }

    protected override void OnFrame()
    {
        Angle += AngularSpeed * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        // moving clockwise seen from above; the nose points inwards of the travel direction
        var pos = Center + new Vector3(MathF.Sin(Angle), 0f, MathF.Cos(Angle)) * Radius;
        var travel = new Vector3(MathF.Cos(Angle), 0f, -MathF.Sin(Angle));
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -DriftAngle * MathUtil.Deg2Rad) * MathUtil.LookRotation(travel, Vector3.UnitY);
        Transform.SetPositionAndRotation(pos, heading);
        var rearLeft = Transform.TransformPoint(new Vector3(-0.8f, 0f, -1.3f));
        var rearRight = Transform.TransformPoint(new Vector3(0.8f, 0f, -1.3f));
        LeftMark?.AddPoint(new Vector3(rearLeft.X, 0f, rearLeft.Z), Vector3.UnitY, 0.28f, 0.9f);
        RightMark?.AddPoint(new Vector3(rearRight.X, 0f, rearRight.Z), Vector3.UnitY, 0.28f, 0.9f);
    }
}
