/*
 * Loops one clip: Advance moves the phase by dt over the clip's duration, and Evaluate samples
 * there through the bone map from Bind.
 */
namespace Vantreo.Engine;

/// <summary>Plays one clip in a loop.</summary>
public sealed class ClipNode(AnimationClip clip) : AnimatorNode
{
    int[] binding = [];
    float phase;

    public AnimationClip Clip { get; } = clip;
    public float Phase => phase;

    internal override void Bind(IReadOnlyList<string> skeleton) => binding = Clip.Bind(skeleton);

    internal override void Advance(Animator animator, float dt) => phase = Wrap(phase + dt / Clip.Duration);

    internal override void Evaluate(Animator animator, SkeletonPose into)
    {
        into.Reset();
        Clip.Sample(phase, binding, into);
    }

    /// <summary>
    /// Keeps the fractional part, so 1.25 becomes 0.25 and -0.25 becomes 0.75.
    /// </summary>
    internal static float Wrap(float p) => p - MathF.Floor(p);
}
