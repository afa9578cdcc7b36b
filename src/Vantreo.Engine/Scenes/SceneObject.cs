/*
 * Holds an object's own active flag and its component list, and tells the scene when a change to
 * either matters. Its place in the tree is kept by the Transform, so the active state and the
 * searches up and down walk transforms and step back to their objects. Adding a component runs its
 * configure callback, then hands it to Scene.OnComponentAdded. SetActive here and SetParent in
 * Transform both note the effective active state first, make their change, and let
 * OnHierarchyActiveMaybeChanged pass a real difference down the subtree.
 */
using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A named object in a scene: a transform, an active flag that follows the hierarchy, a tag,
/// a layer (0..31) and any number of components.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Scene Scene { get; internal set; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; internal set; }

    public int Layer
    {
        get => layer;
        set
        {
            // The cast to uint folds both bounds into one test: -1 becomes 4294967295 and is
            // refused just as 32 is.
            if ((uint)value >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0..31");
            layer = value;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Worked out on each read by walking from this object up to the root; a single ancestor
    /// switched off gives false. The destroyed flag is read from this object only.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent the state is false both
        // before and after, so the scene is not notified.
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    void PropagateActive(bool now)
    {
        // children whose own flag is off stay inactive whatever the parent does
        if (now && !activeSelf) return;
        // Walks a copy, because a notified component may add or remove components and that would
        // break enumeration of the live list. This object's components are told before those of
        // its children.
        foreach (var c in components.ToArray())
            Scene.OnComponentActivityChanged(c);
        foreach (var child in Transform.Children.ToArray())
            if (child.SceneObject.activeSelf) child.SceneObject.PropagateActive(now);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation call.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        Attach(c, configure == null ? null : x => configure((T)x));
        return c;
    }

    public Component AddComponent(Component component, Action<Component>? configure = null)
    {
        Attach(component, configure);
        return component;
    }

    void Attach(Component c, Action<Component>? configure)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (c.sceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        // The owner and list entry are set before configure runs, so the callback works on an
        // attached component. The scene hears of it last, when the configured values are in place.
        c.sceneObject = this;
        components.Add(c);
        configure?.Invoke(c);
        Scene.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in list order, skipping destroyed components still in the list. T
    /// may be an interface, as the test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Passes over an inactive object but still goes on to its parent, which may be active.
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, starting with this object: one child's whole subtree comes before the
    /// next child. Unless includeInactive is set, an inactive object ends its branch, since nothing
    /// below it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.Children)
        {
            var f = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Creates a child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var o = Scene.CreateObject(name);
        // Passing false skips the world pose arithmetic, since the local position is set next
        // anyway. The layer is copied once and does not follow later changes to the parent's.
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.Layer = Layer;
        return o;
    }

    public override string ToString() => Name;
}
