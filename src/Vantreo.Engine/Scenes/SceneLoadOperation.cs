namespace Vantreo.Engine;

/// <summary>
/// A scene being built in slices across frames. <see cref="Progress"/> comes from the builder's own
/// reports and stops at 0.9 until <see cref="AllowActivation"/> is set; activation makes it 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, IEnumerator<float> builder)
    {
        Scene = scene;
        Builder = builder;
    }

    public Scene Scene { get; }
    internal IEnumerator<float> Builder { get; }
    internal bool BuildFinished { get; set; }

    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted()
    {
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "scene load completion"); }
    }
}
