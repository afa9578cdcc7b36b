namespace Vantreo.Engine;

/// <summary>One node of an animator's blend graph: it keeps its own time and writes a pose.</summary>
public abstract class AnimatorNode
{
    /// <summary>Called once the animator knows its skeleton: bind clips, make pose buffers.</summary>
    internal abstract void Bind(IReadOnlyList<string> skeleton);

    /// <summary>Moves time on by <paramref name="dt"/> seconds.</summary>
    internal abstract void Advance(Animator animator, float dt);

    internal abstract void Evaluate(Animator animator, SkeletonPose into);
}
