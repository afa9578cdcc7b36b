using System.Numerics;

namespace Vantreo.Engine;

/// <summary>A clip whose pose is computed: a function of the cycle phase (0 to 1) gives each bone's offset rotation.</summary>
public sealed class ProceduralClip : AnimationClip
{
    public delegate void PoseFunction(float phase, Span<Quaternion> rotations, Span<Vector3> offsets);

    readonly string[] bones;
    readonly PoseFunction function;
    readonly Quaternion[] rotations;
    readonly Vector3[] offsets;

    /// <param name="bones">The bones the function writes, in the order of its spans.</param>
    public ProceduralClip(string name, float duration, Vector3 rootVelocity, string[] bones, PoseFunction function)
        : base(name, duration, rootVelocity)
    {
        this.bones = bones;
        this.function = function;
        rotations = new Quaternion[bones.Length];
        offsets = new Vector3[bones.Length];
    }

    public override IReadOnlyList<string> BoneNames => bones;

    public override void Sample(float phase, int[] binding, SkeletonPose pose)
    {
        Array.Fill(rotations, Quaternion.Identity);
        Array.Clear(offsets);
        function(phase, rotations, offsets);
        for (var i = 0; i < binding.Length; i++)
        {
            var b = binding[i];
            if (b < 0) continue;
            pose.Rotations[b] = rotations[i];
            pose.Offsets[b] = offsets[i];
        }
        pose.RootVelocity = RootVelocity;
    }
}
