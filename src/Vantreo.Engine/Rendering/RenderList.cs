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

    /// <summary>
    /// Puts a component into its scene's list, leaving the list of a scene it was moved out of (objects kept across
    /// scenes are re-enabled in the new scene without being disabled in the old one).
    /// </summary>
    internal static void Join<T>(ref RenderList? owner, Scene scene, Func<RenderList, List<T>> select, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        if (owner != null && owner.Scene != scene) owner.Remove(select(owner), ref index, setIndex);
        owner = For(scene);
        owner.Add(select(owner), item, ref index);
    }

    internal static void Leave<T>(ref RenderList? owner, Func<RenderList, List<T>> select, ref int index, Action<T, int> setIndex) where T : class
    {
        owner?.Remove(select(owner), ref index, setIndex);
        owner = null;
    }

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
