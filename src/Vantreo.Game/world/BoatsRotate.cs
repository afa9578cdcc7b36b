using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A moored boat: it swings slowly at its mooring (<see cref="rot"/>, degrees per second about each axis) and its hull
/// rides the swell, heaving and rolling.
/// </summary>
public sealed class BoatsRotate : Component
{
    public Vector3 rot = new(0f, 1f, 0f);
    /// <summary>The hull that rides the swell.</summary>
    public Transform? hull;
    public float heave = 0.15f, roll = 3f, period = 4f;

    float phase;

    protected override void OnStart() => phase = Runtime.Random.Range(0f, MathF.Tau);

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var turn = rot * dt * MathUtil.Deg2Rad;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z));
        if (hull == null || period <= 0f) return;
        phase += dt * MathF.Tau / period;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        hull.LocalPosition = new Vector3(0f, heave * MathF.Sin(phase), 0f);
        hull.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad * MathF.Sin(phase * 0.5f + 1f));
    }
}
