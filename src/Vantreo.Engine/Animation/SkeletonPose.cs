using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A skeleton pose as offsets from the bind pose: per bone a rotation applied after the bone's bind rotation and a
/// position offset, plus the root's velocity (metres per second, in the character's frame) for root motion.
/// </summary>
public sealed class SkeletonPose
{
    public SkeletonPose(int boneCount)
    {
        Rotations = new Quaternion[boneCount];
        Offsets = new Vector3[boneCount];
        Reset();
    }

    public Quaternion[] Rotations { get; }
    public Vector3[] Offsets { get; }
    public Vector3 RootVelocity;
    public int BoneCount => Rotations.Length;

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
        RootVelocity = Vector3.Zero;
    }

    /// <summary>Starts a weighted sum (see <see cref="Accumulate"/> and <see cref="Finish"/>).</summary>
    public void Zero()
    {
        Array.Fill(Rotations, default);
        Array.Clear(Offsets);
        RootVelocity = Vector3.Zero;
    }

    public void Accumulate(SkeletonPose other, float weight)
    {
        if (weight <= 0f) return;
        for (var i = 0; i < Rotations.Length; i++)
        {
            var q = other.Rotations[i];
            // keep the sum in one hemisphere so opposite signs do not cancel
            if (Quaternion.Dot(Rotations[i], q) < 0f) q = -q;
            Rotations[i] += q * weight;
            Offsets[i] += other.Offsets[i] * weight;
        }
        RootVelocity += other.RootVelocity * weight;
    }

    public void Finish()
    {
        for (var i = 0; i < Rotations.Length; i++)
            Rotations[i] = Rotations[i].LengthSquared() > 1e-12f ? Quaternion.Normalize(Rotations[i]) : Quaternion.Identity;
    }

    public void CopyFrom(SkeletonPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Offsets, Offsets, Offsets.Length);
        RootVelocity = other.RootVelocity;
    }

    /// <summary>Rotation offset from Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);
}
