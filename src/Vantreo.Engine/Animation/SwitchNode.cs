/*
 * Holds two child nodes and a mix value that slides towards the branch picked by the parameter.
 * Advance moves the mix and the time of the branches that carry weight, and Evaluate then writes
 * one branch directly or blends both through the buffers made in Bind.
 */
namespace Vantreo.Engine;

/// <summary>Chooses between two branches by a bool parameter, cross-fading over <see cref="FadeSeconds"/> when it changes.</summary>
public sealed class SwitchNode : AnimatorNode
{
    readonly int parameter;
    SkeletonPose a = new(0), b = new(0);
    float mix = -1f; // 1 = fully the true branch; −1 until the first frame

    public SwitchNode(string parameter, AnimatorNode whenTrue, AnimatorNode whenFalse, float fadeSeconds = 0.25f)
    {
        this.parameter = AnimatorParameter.Id(parameter);
        WhenTrue = whenTrue;
        WhenFalse = whenFalse;
        FadeSeconds = fadeSeconds;
    }

    public AnimatorNode WhenTrue { get; }
    public AnimatorNode WhenFalse { get; }
    public float FadeSeconds { get; set; }

    internal override void Bind(IReadOnlyList<string> skeleton)
    {
        WhenTrue.Bind(skeleton);
        WhenFalse.Bind(skeleton);
        a = new SkeletonPose(skeleton.Count);
        b = new SkeletonPose(skeleton.Count);
    }

    internal override void Advance(Animator animator, float dt)
    {
        var target = animator.GetBool(parameter) ? 1f : 0f;
        // The first frame snaps to the chosen branch instead of fading in from the other. After
        // that, a 0.25 s fade at dt = 0.05 moves the mix by 0.2 a frame.
        if (mix < 0f || FadeSeconds <= 0f) mix = target;
        else mix = MathUtil.MoveTowards(mix, target, dt / FadeSeconds);
        // A branch with no weight does not advance, so it resumes later from the time where it
        // stopped.
        if (mix > 0f) WhenTrue.Advance(animator, dt);
        if (mix < 1f) WhenFalse.Advance(animator, dt);
    }

    internal override void Evaluate(Animator animator, SkeletonPose into)
    {
        // Before the first Advance the mix is still -1, so the parameter decides directly.
        var m = mix < 0f ? (animator.GetBool(parameter) ? 1f : 0f) : mix;
        if (m >= 1f) { WhenTrue.Evaluate(animator, into); return; }
        if (m <= 0f) { WhenFalse.Evaluate(animator, into); return; }
        WhenTrue.Evaluate(animator, a);
        WhenFalse.Evaluate(animator, b);
        into.Zero();
        into.Accumulate(a, m);
        into.Accumulate(b, 1f - m);
        into.Finish();
    }
}
