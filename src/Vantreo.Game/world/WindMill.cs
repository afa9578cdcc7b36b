/*
 * Spins the assigned transform about its local Z axis, starting from a random turn in OnStart and
 * then stepping by frame time, so the speed doesn't depend on the frame rate.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A windmill's blades turning about their forward axis.</summary>
public sealed class WindMill : Component
{
    public const float DegreesPerSecond = 60f;

    public Transform? blade;

    protected override void OnStart()
    {
        if (blade != null) Turn(blade, Runtime.Random.Range(0, 100));
    }

    protected override void OnFrame()
    {
        if (blade != null) Turn(blade, DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>
    /// Normalizing stops rounding errors building up over many frames.
    /// </summary>
    static void Turn(Transform t, float degrees) =>
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad));
}
