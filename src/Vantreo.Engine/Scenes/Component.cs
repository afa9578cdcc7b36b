using System.Collections;

namespace Vantreo.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (and, for objects made while a
/// scene is being built, after the whole build has been configured);</item>
/// <item><see cref="OnEnable"/> whenever it becomes active and enabled;</item>
/// <item><see cref="OnStart"/> once, before its first frame or physics step;</item>
/// <item>each frame: <see cref="OnPhysicsStep"/> as many times as the fixed step needs, then <see cref="OnFrame"/>,
/// then waiting routines and timers, then <see cref="OnLateFrame"/>;</item>
/// <item><see cref="OnDisable"/> whenever it stops being active and enabled;</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame it was destroyed in.</item>
/// </list>
/// Within each kind of call, components run by their type's <see cref="FrameOrderAttribute"/>, equals in enable order.
/// A disabled component gets no frame, physics or late calls. Exceptions thrown by a call are logged and the frame goes on.
/// </summary>
public abstract class Component
{
    internal SceneObject? sceneObject;
    bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool enabledState; // last OnEnable/OnDisable delivered
    internal int frameIndex = -1, physicsIndex = -1, lateIndex = -1;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public Runtime Runtime => Scene.Runtime;
    public Clock Time => Scene.Runtime.Clock;
    public InputState Input => Scene.Runtime.Input;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject != null) Scene.OnComponentActivityChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject != null && sceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider entered a trigger this object owns (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(TriggerContact contact) { }
    /// <summary>Called every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(TriggerContact contact) { }
    /// <summary>The overlap ended; <see cref="TriggerContact.ExitCause"/> says why.</summary>
    protected internal virtual void OnTriggerExit(TriggerContact contact) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called on every component of every loaded scene before the process ends.</summary>
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Starts a waiting routine owned by this component; it runs at once up to its first wait.</summary>
    public WaitingRoutine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(WaitingRoutine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public RepeatingTimer Repeat(Action action, float firstDelay, float period) => Scene.Timers.Add(this, action, firstDelay, period);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public RepeatingTimer Delay(Action action, float delay) => Scene.Timers.Add(this, action, delay, 0f);

    public void CancelTimers() => Scene.Timers.CancelAll(this);

    public void Destroy(SceneObject obj) => obj.Scene.Destroy(obj);

    public void Destroy(Component component) => component.Scene.Destroy(component);

    public override string ToString() => $"{GetType().Name} on '{sceneObject?.Name}'";
}
