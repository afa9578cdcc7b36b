using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Demo;

/// <summary>Walks a demo figure up and down a stretch of pavement, turning round at each end.</summary>
public sealed class DemoWalker : Component
{
    public Vector3 From;
    public Vector3 To;
    public float Speed = 1.3f;
    public float Progress;

    protected override void OnFrame()
    {
        var length = Vector3.Distance(From, To);
        if (length < 1e-3f) return;
        Progress = (Progress + Speed * Time.DeltaTime / length) % 2f;
        // 0..1 walks out, 1..2 walks back
        var t = Progress < 1f ? Progress : 2f - Progress;
        var dir = Progress < 1f ? To - From : From - To;
        Transform.SetPositionAndRotation(Vector3.Lerp(From, To, t), MathUtil.LookRotation(dir, Vector3.UnitY));
    }
}
