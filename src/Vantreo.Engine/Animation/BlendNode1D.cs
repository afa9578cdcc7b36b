/*
 * Turns one animator parameter into clip weights and sums the weighted samples into a single pose.
 * Bind has to run first, since it makes the bone maps and the scratch pose that Evaluate samples
 * into. Advance and Evaluate both refill the shared weights through Weigh, one to find the blended
 * cycle length, the other to mix the clips at their common phase.
 */
namespace Vantreo.Engine;

/// <summary>
/// Blends clips placed along one float parameter (idle at 0, walk at 0.5, run at 1): the two neighbours of the
/// parameter's value share the weight. The clips run in step, on one phase whose speed follows the blended cycle length.
/// </summary>
public sealed class BlendNode1D : AnimatorNode
{
    readonly int parameter;
    readonly (float At, AnimationClip Clip)[] points;
    readonly float[] weights;
    int[][] bindings = [];
    SkeletonPose scratch = new(0);
    float phase;

    public BlendNode1D(string parameter, params (float At, AnimationClip Clip)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("a blend needs at least one clip", nameof(points));
        this.parameter = AnimatorParameter.Id(parameter);
        // Weigh walks the segments upwards, so the points must ascend.
        this.points = points.OrderBy(p => p.At).ToArray();
        weights = new float[points.Length];
    }

    internal override void Bind(IReadOnlyList<string> skeleton)
    {
        bindings = points.Select(p => p.Clip.Bind(skeleton)).ToArray();
        scratch = new SkeletonPose(skeleton.Count);
    }

    void Weigh(float v)
    {
        Array.Clear(weights);
        if (v <= points[0].At) { weights[0] = 1f; return; }
        if (v >= points[^1].At) { weights[^1] = 1f; return; }
        for (var i = 0; i < points.Length - 1; i++)
        {
            if (v > points[i + 1].At) continue;
            // Here v is above point i and at most the next one, so the divisor is positive even
            // when points share a position. With points at 0, 0.5 and 1, v = 0.6 gives t = 0.2 and
            // weights 0, 0.8, 0.2.
            var t = (v - points[i].At) / (points[i + 1].At - points[i].At);
            weights[i] = 1f - t;
            weights[i + 1] = t;
            return;
        }
    }

    internal override void Advance(Animator animator, float dt)
    {
        Weigh(animator.GetFloat(parameter));
        var duration = 0f;
        for (var i = 0; i < points.Length; i++) duration += weights[i] * points[i].Clip.Duration;
        // The 1 ms floor keeps a zero blended duration from dividing by zero.
        phase = ClipNode.Wrap(phase + dt / MathF.Max(duration, 1e-3f));
    }

    internal override void Evaluate(Animator animator, SkeletonPose into)
    {
        Weigh(animator.GetFloat(parameter));
        into.Zero();
        for (var i = 0; i < points.Length; i++)
        {
            if (weights[i] <= 0f) continue;
            scratch.Reset();
            points[i].Clip.Sample(phase, bindings[i], scratch);
            into.Accumulate(scratch, weights[i]);
        }
        into.Finish();
    }
}
