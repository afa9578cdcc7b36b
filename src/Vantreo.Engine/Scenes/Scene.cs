/*
 * Keeps a scene's objects and delivers the lifecycle calls of their components. Adding, enabling,
 * disabling and destroying a component all meet in OnComponentActivityChanged, which compares the
 * wanted state with the last one delivered, updates the dispatch lists and sends OnCreate,
 * OnEnable or OnDisable. Runtime.Tick drives the rest: RunPhysicsStep zero or more times, then
 * RunFrame, RunLateFrame and RunEndOfFrame. Destruction has two halves: marking and disabling
 * happen at once, while OnDestroyed and removal wait for FlushDestroyed. The flags and list
 * indexes live on the component itself, so it can stand in the lists of one scene at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantreo.Engine;

/// <summary>
/// A set of scene objects that is stepped together: its components, waiting routines, repeating timers and physics world.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> allObjects = new();
    /// <summary>
    /// A component joins only the lists whose call its type overrides, and it remembers its slot in
    /// each through frameIndex, physicsIndex and lateIndex.
    /// </summary>
    readonly OrderedDispatch frameList = new(DispatchKind.Frame), physicsList = new(DispatchKind.Physics), lateList = new(DispatchKind.Late);
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingCreate = new();
    /// <summary>
    /// Holds whole SceneObjects as well as single Components; FlushDestroyed tells them apart by
    /// type.
    /// </summary>
    readonly List<object> pendingDestroy = new();
    readonly Dictionary<Type, object> services = new();
    int buildDepth;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(this);
        Timers = new TimerList(this);
        Physics = new PhysicsWorld(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    /// <summary>The scene's number (0 start menu, 1 town); -1 for scenes made on the fly.</summary>
    public int BuildIndex { get; }
    public PhysicsWorld Physics { get; }
    public RoutineScheduler Routines { get; }
    public TimerList Timers { get; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<SceneObject> RootObjects => roots;
    public IReadOnlyList<SceneObject> AllObjects => allObjects;

    /// <summary>True while <see cref="BeginBuild"/> is open: creation calls wait for <see cref="EndBuild"/>.</summary>
    public bool IsBuilding => buildDepth > 0;

    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(this, name);
        roots.Add(o);
        allObjects.Add(o);
        return o;
    }

    public SceneObject CreateObject(string name, SceneObject? parent)
    {
        var o = CreateObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A per-scene service slot (render lists, registries) keyed by type.</summary>
    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        // The factory runs only on the first request for a type; later calls return the stored
        // instance and ignore their own factory.
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Holds back creation and enable calls until the matching <see cref="EndBuild"/>, so whole object trees are configured first.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        // Builds nest: with two BeginBuild calls open, the first EndBuild takes the depth from 2
        // to 1 and returns, and the second reaches 0 and flushes. The depth is already 0 during
        // the flush, so components added by an OnCreate are created at once instead of being
        // queued.
        if (--buildDepth > 0) return;
        FlushCreates();
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in allObjects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in allObjects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(list);
        }
        return list;
    }

    /// <summary>
    /// Unlike the component and tag searches, this one also finds inactive objects. Names need not
    /// be unique; the first match in list order wins.
    /// </summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in allObjects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in allObjects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Destroys the object and its children at the end of this frame; they are disabled at once.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var was = obj.ActiveInHierarchy;
        // The whole tree is marked before any OnDisable runs, so a handler sees its siblings and
        // children as destroyed too. The mark is also what makes OnComponentActivityChanged choose
        // "off". An object that was inactive has nothing switched on, so it skips that walk.
        MarkDestroyed(obj);
        if (was) DisableTree(obj);
        pendingDestroy.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        OnComponentActivityChanged(c);
        pendingDestroy.Add(c);
    }

    void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.components) c.IsDestroyed = true;
        foreach (var child in o.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    void DisableTree(SceneObject o)
    {
        foreach (var c in o.components) OnComponentActivityChanged(c);
        foreach (var child in o.Transform.Children) DisableTree(child.SceneObject);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void OnComponentAdded(Component c)
    {
        if (IsBuilding) { pendingCreate.Add(c); return; }
        OnComponentActivityChanged(c);
    }

    void FlushCreates()
    {
        // configured first, then every creation call, then every enable call: like instantiating a whole prefab
        var batch = pendingCreate.ToArray();
        pendingCreate.Clear();
        // The flags are checked again for each component because an earlier OnCreate may have
        // created or destroyed a later one in the batch. Components on inactive objects are passed
        // over here and get OnCreate when their object first becomes active.
        foreach (var c in batch)
            if (!c.created && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Create(c);
        foreach (var c in batch) OnComponentActivityChanged(c);
    }

    void Create(Component c)
    {
        // Set before the call, so an OnCreate that throws or that changes the component's own
        // activity cannot lead to a second one.
        c.created = true;
        Safe(c, static x => x.OnCreate());
    }

    /// <summary>Re-evaluates a component's active-and-enabled state and delivers enable or disable.</summary>
    internal void OnComponentActivityChanged(Component c)
    {
        // A component still queued by a build gets no calls yet, whatever is toggled on it;
        // FlushCreates evaluates its final state.
        if (IsBuilding && !c.created && pendingCreate.Contains(c)) return;
        var activeObject = c.sceneObject != null && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed;
        // Creation depends on the object being active, not on Enabled, so a disabled component
        // still gets OnCreate. Enabled is read only afterwards, so an OnCreate that sets it to
        // false prevents the OnEnable.
        if (activeObject && !c.created) Create(c);
        var shouldBeOn = activeObject && c.Enabled;
        if (shouldBeOn == c.enabledState) return;
        // Recorded before the handlers run. If OnEnable sets Enabled to false, the nested call
        // sees a change from on to off, leaves the lists and delivers OnDisable.
        c.enabledState = shouldBeOn;
        var info = TypeInfoCache.Get(c.GetType());
        if (shouldBeOn)
        {
            if (info.frame) frameList.Add(c, info.order, ref c.frameIndex);
            if (info.physics) physicsList.Add(c, info.order, ref c.physicsIndex);
            if (info.late) lateList.Add(c, info.order, ref c.lateIndex);
            // The Contains check keeps a component that goes off and on again before its start
            // from being queued twice.
            if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
            Safe(c, static x => x.OnEnable());
        }
        else
        {
            frameList.Remove(info.order, ref c.frameIndex);
            physicsList.Remove(info.order, ref c.physicsIndex);
            lateList.Remove(info.order, ref c.lateIndex);
            // Disabling ends the component's routines for good, but its timers are cancelled only
            // when it is destroyed.
            Routines.StopAll(c);
            Safe(c, static x => x.OnDisable());
        }
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy, so a component enabled by some OnStart waits for the next RunStarts.
        // One that is off when its turn comes is dropped here and queued again by its next enable.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.started || !c.enabledState) continue;
            c.started = true;
            Safe(c, static x => x.OnStart());
        }
    }

    internal void RunPhysicsStep(float dt)
    {
        RunStarts();
        physicsList.Run(static c => c.OnPhysicsStep());
        Physics.Step(dt);
        Routines.ResumePhysicsStep();
    }

    internal void RunFrame()
    {
        // Needed although physics steps also run starts: a frame may have no steps, and a step may
        // itself enable new components.
        RunStarts();
        frameList.Run(static c => c.OnFrame());
        Routines.ResumeFrame();
        Timers.Run(Runtime.Clock.Time);
    }

    internal void RunLateFrame()
    {
        lateList.Run(static c => c.OnLateFrame());
    }

    internal void RunEndOfFrame()
    {
        Routines.ResumeEndOfFrame();
        FlushDestroyed();
    }

    void FlushDestroyed()
    {
        // Loops because an OnDestroyed may destroy something else; that lands in the emptied list
        // and is finished in the same flush.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) FinishDestroy(o);
                else if (item is Component c) FinishDestroy(c);
            }
        }
    }

    void FinishDestroy(SceneObject o)
    {
        // Children go before their parent's own components. The copies are needed because
        // finishing a child detaches it from this object, and finishing a component removes it
        // from the list being walked.
        foreach (var child in o.Transform.Children.ToArray()) FinishDestroy(child.SceneObject);
        foreach (var c in o.components.ToArray()) FinishDestroy(c);
        if (o.Transform.Parent != null) o.Transform.SetParent(null, false);
        roots.Remove(o);
        allObjects.Remove(o);
    }

    void FinishDestroy(Component c)
    {
        // Makes a second visit harmless: a component destroyed by itself and then again along with
        // its object is already gone from the list, so OnDestroyed runs once.
        if (c.sceneObject == null || !c.SceneObject.components.Contains(c)) return;
        Routines.StopAll(c);
        Timers.CancelAll(c);
        if (c.created) Safe(c, static x => x.OnDestroyed());
        c.SceneObject.components.Remove(c);
    }

    internal void Quit()
    {
        foreach (var o in allObjects.ToArray())
            foreach (var c in o.components.ToArray())
                if (c.created && !c.IsDestroyed) Safe(c, static x => x.OnApplicationQuit());
    }

    internal void Unload()
    {
        // Goes through the normal destruction path but flushes immediately instead of waiting for
        // the end of the frame. The physics world is disposed last, so OnDisable and OnDestroyed
        // handlers run while it still exists.
        foreach (var r in roots.ToArray()) Destroy(r);
        FlushDestroyed();
        Physics.Dispose();
        IsUnloaded = true;
    }

    /// <summary>Moves a root object (and its children) to another scene, keeping its components' state.</summary>
    internal void MoveRootTo(SceneObject o, Scene target)
    {
        if (o.Transform.Parent != null) throw new InvalidOperationException("only root objects can change scene");
        // The old lists must be left first: OrderedDispatch.Add ignores a component whose index is
        // not -1, so the target's lists would otherwise never take it.
        if (o.ActiveInHierarchy) SetTreeActive(o, false);
        roots.Remove(o);
        MoveTree(o, target);
        target.roots.Add(o);
        if (o.ActiveInHierarchy) target.SetTreeActive(o, true);
    }

    void MoveTree(SceneObject o, Scene target)
    {
        allObjects.Remove(o);
        target.allObjects.Add(o);
        o.Scene = target;
        foreach (var child in o.Transform.Children) MoveTree(child.SceneObject, target);
    }

    /// <summary>
    /// The two directions differ. Switching off clears the state and list slots without calling
    /// OnDisable, while switching on takes the normal path and delivers OnEnable. A moved component
    /// therefore gets OnEnable again, but OnCreate and OnStart are not repeated.
    /// </summary>
    void SetTreeActive(SceneObject o, bool on)
    {
        foreach (var c in o.components)
        {
            if (on) OnComponentActivityChanged(c);
            else if (c.enabledState)
            {
                c.enabledState = false;
                var order = TypeInfoCache.Get(c.GetType()).order;
                frameList.Remove(order, ref c.frameIndex);
                physicsList.Remove(order, ref c.physicsIndex);
                lateList.Remove(order, ref c.lateIndex);
            }
        }
        foreach (var child in o.Transform.Children) SetTreeActive(child.SceneObject, on);
    }

    internal static void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.sceneObject?.Name}'"); }
    }

    enum DispatchKind { Frame, Physics, Late }

    /// <summary>The components of one kind of call, run by their type's frame order; ties keep enable order.</summary>
    sealed class OrderedDispatch(DispatchKind kind)
    {
        // few orders are in use, so a short sorted list of buckets is enough
        readonly List<DispatchList> buckets = new();
        /// <summary>
        /// Position of the bucket being run, or -1 when no run is in progress.
        /// </summary>
        int running = -1;

        public void Add(Component c, int order, ref int index)
        {
            if (index >= 0) return;
            Bucket(order).Add(c, ref index);
        }

        /// <summary>
        /// The order must be the one given to Add, which holds because it is cached per component
        /// type. An index of -1 means the component is not listed, so callers need not check first.
        /// </summary>
        public void Remove(int order, ref int index)
        {
            if (index < 0) return;
            foreach (var b in buckets)
                if (b.order == order) { b.Remove(ref index); return; }
        }

        /// <summary>
        /// Finds the bucket for an order or inserts one in sorted place. Example: with orders 0 and
        /// 10 and the second running (running = 1), adding order 5 inserts at 1 and moves running
        /// to 2; order 5 first runs in the next pass.
        /// </summary>
        DispatchList Bucket(int order)
        {
            var i = 0;
            while (i < buckets.Count && buckets[i].order < order) i++;
            if (i < buckets.Count && buckets[i].order == order) return buckets[i];
            var made = new DispatchList(kind, order);
            buckets.Insert(i, made);
            // a bucket made in front of the one running shifts it; the run goes on where it was
            if (running >= i) running++;
            return made;
        }

        public void Run(Action<Component> call)
        {
            try
            {
                for (running = 0; running < buckets.Count; running++) buckets[running].Run(call);
            }
            finally { running = -1; }
        }
    }

    /// <summary>A list of components that keeps working while it is changed during its own iteration.</summary>
    sealed class DispatchList(DispatchKind kind, int order)
    {
        public readonly int order = order;
        Component?[] items = new Component?[64];
        int count;
        int holes;
        bool iterating;

        public void Add(Component c, ref int index)
        {
            if (index >= 0) return;
            if (count == items.Length) Array.Resize(ref items, count * 2);
            index = count;
            items[count++] = c;
        }

        public void Remove(ref int index)
        {
            if (index < 0) return;
            items[index] = null;
            index = -1;
            holes++;
        }

        public void Run(Action<Component> call)
        {
            iterating = true;
            try
            {
                // The count is read on each turn, so a component appended during the pass is
                // reached in it, provided it has already started; one still awaiting OnStart is
                // skipped.
                for (var i = 0; i < count; i++)
                {
                    var c = items[i];
                    if (c == null || !c.started) continue;
                    try { call(c); }
                    catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.sceneObject?.Name}'"); }
                }
            }
            finally { iterating = false; }
            if (holes > 0) Compact();
        }

        void Compact()
        {
            if (iterating) return;
            var w = 0;
            // Slides the live entries down in their existing order, which preserves enable order.
            // Example: A, null, C becomes A, C with C's index going from 2 to 1; slot 2 still
            // holds C until the clear below empties it.
            for (var r = 0; r < count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                items[w] = c;
                // keep the component's own index in step with its slot
                switch (kind)
                {
                    case DispatchKind.Frame: c.frameIndex = w; break;
                    case DispatchKind.Physics: c.physicsIndex = w; break;
                    default: c.lateIndex = w; break;
                }
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }

    static class TypeInfoCache
    {
        /// <summary>
        /// Reflection runs on a type's first use and the result is then shared by all scenes.
        /// </summary>
        static readonly ConcurrentDictionary<Type, Info> cache = new();

        public static Info Get(Type t) => cache.GetOrAdd(t, static type => new Info(
            Overrides(type, nameof(Component.OnFrame)),
            Overrides(type, nameof(Component.OnPhysicsStep)),
            Overrides(type, nameof(Component.OnLateFrame)),
            FrameOrderAttribute.Of(type)));

        static bool Overrides(Type t, string name)
        {
            // True when the method found overrides Component's virtual one, including an override
            // inherited from an intermediate base. A method that merely hides it with "new" has
            // itself as base definition and does not count.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }

    readonly record struct Info(bool frame, bool physics, bool late, int order);
}
