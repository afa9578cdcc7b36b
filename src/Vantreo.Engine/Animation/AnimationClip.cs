using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A looping or held motion over named bones. A clip is bound to a skeleton's bone names once; sampling then
/// writes offsets by bone index into a <see cref="SkeletonPose"/> and looks nothing up.
/// </summary>
public abstract class AnimationClip
{
    protected AnimationClip(string name, float duration, Vector3 rootVelocity)
    {
        Name = name;
        Duration = MathF.Max(duration, 1e-3f);
        RootVelocity = rootVelocity;
    }

    public string Name { get; }
    /// <summary>Seconds per cycle.</summary>
    public float Duration { get; }
    /// <summary>How fast the clip carries the character, metres per second in its own frame (the root motion).</summary>
    public Vector3 RootVelocity { get; }

    /// <summary>Bone names the clip moves; their indices in the bound skeleton are found once by <see cref="Bind"/>.</summary>
    public abstract IReadOnlyList<string> BoneNames { get; }

    /// <summary>For each of <see cref="BoneNames"/>, its index in the skeleton, or −1 when the skeleton has no such bone.</summary>
    public int[] Bind(IReadOnlyList<string> skeleton)
    {
        var map = new int[BoneNames.Count];
        for (var i = 0; i < map.Length; i++)
        {
            map[i] = -1;
            for (var j = 0; j < skeleton.Count; j++)
                if (skeleton[j] == BoneNames[i]) { map[i] = j; break; }
        }
        return map;
    }

    /// <summary>Writes the pose at <paramref name="phase"/> (0 to 1 through the cycle) into <paramref name="pose"/>.</summary>
    public abstract void Sample(float phase, int[] binding, SkeletonPose pose);
}
