namespace Vantreo.Engine;

/// <summary>
/// Everything drawable in one scene, kept up to date by the components as they are enabled and disabled.
/// The backend reads it each frame; nothing here is searched by name.
/// </summary>
public sealed class RenderList
{
    internal RenderList(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public static RenderList For(Scene scene) => scene.GetService(static s => new RenderList(s));

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleSystem> Particles => particles;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<TrailMesh> Trails => trails;
    public IReadOnlyList<Billboard> Billboards => billboards;

    /// <summary>Raised when something is added or removed (the backend re-sorts cameras then).</summary>
    public int Version { get; private set; }

    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<ParticleSystem> particles = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<TrailMesh> trails = new();
    internal readonly List<Billboard> billboards = new();

    internal void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
        Version++;
    }

    // swap-remove: the last item takes the hole and learns its new index
    internal void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count) { index = -1; return; }
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
        index = -1;
        Version++;
    }
}
