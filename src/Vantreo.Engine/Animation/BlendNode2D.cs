using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Blends clips placed on a plane of two float parameters (sideways and forward walking). Each clip's weight falls
/// off with the square of its distance from the parameters' point; a clip exactly at the point takes it all.
/// Clips run in step on one phase.
/// </summary>
public sealed class BlendNode2D : AnimatorNode
{
    readonly int parameterX, parameterY;
    readonly (Vector2 At, AnimationClip Clip)[] points;
    readonly float[] weights;
    int[][] bindings = [];
    SkeletonPose scratch = new(0);
    float phase;

    public BlendNode2D(string parameterX, string parameterY, params (Vector2 At, AnimationClip Clip)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("a blend needs at least one clip", nameof(points));
        this.parameterX = AnimatorParameter.Id(parameterX);
        this.parameterY = AnimatorParameter.Id(parameterY);
        this.points = points;
        weights = new float[points.Length];
    }

    internal override void Bind(IReadOnlyList<string> skeleton)
    {
        bindings = points.Select(p => p.Clip.Bind(skeleton)).ToArray();
        scratch = new SkeletonPose(skeleton.Count);
    }

    void Weigh(Animator a)
    {
        var v = new Vector2(a.GetFloat(parameterX), a.GetFloat(parameterY));
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var d2 = Vector2.DistanceSquared(v, points[i].At);
            if (d2 < 1e-8f)
            {
                Array.Clear(weights);
                weights[i] = 1f;
                return;
            }
            weights[i] = 1f / (d2 * d2);
            sum += weights[i];
        }
        for (var i = 0; i < weights.Length; i++) weights[i] /= sum;
    }

    internal override void Advance(Animator animator, float dt)
    {
        Weigh(animator);
        var duration = 0f;
        for (var i = 0; i < points.Length; i++) duration += weights[i] * points[i].Clip.Duration;
        phase = ClipNode.Wrap(phase + dt / MathF.Max(duration, 1e-3f));
    }

    internal override void Evaluate(Animator animator, SkeletonPose into)
    {
        Weigh(animator);
        into.Zero();
        for (var i = 0; i < points.Length; i++)
        {
            if (weights[i] <= 1e-4f) continue;
            scratch.Reset();
            points[i].Clip.Sample(phase, bindings[i], scratch);
            into.Accumulate(scratch, weights[i]);
        }
        into.Finish();
    }
}
