using System.Numerics;

namespace Vantreo.Engine;

/// <summary>A clip of key frames: per bone, curves of its Euler offset angles (degrees) and position offset over the cycle phase.</summary>
public sealed class KeyframedClip : AnimationClip
{
    /// <summary>The curves of one bone; missing curves stay at 0.</summary>
    public sealed class Track
    {
        public string bone = "";
        public Curve? x, y, z;
        public Curve? offsetX, offsetY, offsetZ;
    }

    readonly Track[] tracks;
    readonly string[] names;

    public KeyframedClip(string name, float duration, Vector3 rootVelocity, params Track[] tracks)
        : base(name, duration, rootVelocity)
    {
        this.tracks = tracks;
        names = tracks.Select(t => t.bone).ToArray();
    }

    public override IReadOnlyList<string> BoneNames => names;

    public override void Sample(float phase, int[] binding, SkeletonPose pose)
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            var b = binding[i];
            if (b < 0) continue;
            var t = tracks[i];
            pose.Rotations[b] = SkeletonPose.Euler(t.x?.Evaluate(phase) ?? 0f, t.y?.Evaluate(phase) ?? 0f, t.z?.Evaluate(phase) ?? 0f);
            pose.Offsets[b] = new Vector3(t.offsetX?.Evaluate(phase) ?? 0f, t.offsetY?.Evaluate(phase) ?? 0f, t.offsetZ?.Evaluate(phase) ?? 0f);
        }
        pose.RootVelocity = RootVelocity;
    }
}
