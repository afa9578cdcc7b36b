using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Pulls both hands to their targets over the animated pose, by <see cref="weight"/> (0 leaves the animation as it is,
/// 1 puts each hand on its target with the target's rotation). Each arm is an upper bone, a lower bone and the hand;
/// the elbow bends the way the animation already bends it. Runs right after the animator on the same object (or on
/// its own each frame when there is none).
/// </summary>
public sealed class TwoHandRig : Component
{
    public float weight;
    public Transform? leftUpper, leftLower, leftHand, leftTarget;
    public Transform? rightUpper, rightLower, rightHand, rightTarget;

    internal Animator? animator;

    protected internal override void OnEnable()
    {
        animator = GetComponent<Animator>();
        if (animator != null && !animator.rigs.Contains(this)) animator.rigs.Add(this);
    }

    protected internal override void OnDisable() => animator?.rigs.Remove(this);

    protected internal override void OnFrame()
    {
        if (animator is not { IsActiveAndEnabled: true }) Solve();
    }

    public void Solve()
    {
        var w = Math.Clamp(weight, 0f, 1f);
        if (w <= 0f) return;
        if (leftUpper != null && leftLower != null && leftHand != null && leftTarget != null) Reach(leftUpper, leftLower, leftHand, leftTarget, w);
        if (rightUpper != null && rightLower != null && rightHand != null && rightTarget != null) Reach(rightUpper, rightLower, rightHand, rightTarget, w);
    }

    /// <summary>Analytic two-bone reach: place the elbow so the hand lands on the (weighted) target.</summary>
    static void Reach(Transform upper, Transform lower, Transform hand, Transform target, float w)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = hand.Position;
        var goal = Vector3.Lerp(c, target.Position, w);
        var la = Vector3.Distance(a, b);
        var lb = Vector3.Distance(b, c);
        var toGoal = goal - a;
        var reach = toGoal.Length();
        if (la < 1e-5f || lb < 1e-5f || reach < 1e-5f) return;
        var dir = toGoal / reach;
        var d = Math.Clamp(reach, MathF.Abs(la - lb) + 1e-4f, la + lb - 1e-4f);

        // bend in the plane the elbow already lies in; straight arms bend downwards
        var bend = (b - a) - dir * Vector3.Dot(b - a, dir);
        if (bend.LengthSquared() < 1e-8f) bend = Vector3.Cross(dir, Vector3.Cross(-Vector3.UnitY, dir));
        if (bend.LengthSquared() < 1e-8f) bend = Vector3.UnitZ;
        bend = Vector3.Normalize(bend);

        var cosA = Math.Clamp((la * la + d * d - lb * lb) / (2 * la * d), -1f, 1f);
        var elbow = a + dir * (cosA * la) + bend * (MathF.Sqrt(1 - cosA * cosA) * la);
        upper.Rotation = FromTo(b - a, elbow - a) * upper.Rotation;

        b = lower.Position;
        c = hand.Position;
        lower.Rotation = FromTo(c - b, a + dir * d - b) * lower.Rotation;
        hand.Rotation = Quaternion.Slerp(hand.Rotation, target.Rotation, w);
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.Normalize(new Quaternion(Vector3.Cross(f, t), 1 + dot));
    }
}
