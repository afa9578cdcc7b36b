namespace Vantreo.Engine;

/// <summary>One scene's rigid-body world. The scene calls <see cref="Step"/> once per fixed step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances the simulation by one fixed step and delivers trigger and collision calls.</summary>
    internal void Step(float dt) { _ = dt; }

    /// <summary>Sets drawn poses of bodies between their last two steps (0..1); <see cref="EndInterpolation"/> restores them.</summary>
    public void BeginInterpolation(float alpha) { _ = alpha; }

    public void EndInterpolation() { }

    internal void Dispose() { }
}
