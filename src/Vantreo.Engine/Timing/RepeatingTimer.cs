namespace Vantreo.Engine;

/// <summary>A repeating timer or one-shot delayed call owned by a component. Cancelled when the owner is destroyed;
/// while the owner's object is inactive its calls are skipped.</summary>
public sealed class RepeatingTimer
{
    internal RepeatingTimer(Component owner, Action action, double due, float period)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Period = period;
    }

    public Component Owner { get; }
    internal Action Action { get; }
    internal double Due { get; set; }

    /// <summary>Seconds between calls; 0 for a one-shot call.</summary>
    public float Period { get; }
    public bool IsCancelled { get; private set; }
    public int CallCount { get; internal set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>A scene's timers, run after the frame's routines.</summary>
public sealed class TimerList
{
    readonly Scene scene;
    readonly List<RepeatingTimer> timers = new();
    readonly List<RepeatingTimer> snapshot = new();

    internal TimerList(Scene scene) => this.scene = scene;

    public int Count => timers.Count;

    internal RepeatingTimer Add(Component owner, Action action, float firstDelay, float period)
    {
        if (!float.IsFinite(firstDelay) || firstDelay < 0f) firstDelay = 0f;
        if (!float.IsFinite(period) || period < 0f) period = 0f;
        var t = new RepeatingTimer(owner, action, scene.Runtime.Clock.Time + firstDelay, period);
        timers.Add(t);
        return t;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var t in timers)
            if (t.Owner == owner) t.Cancel();
    }

    internal void Run(double now)
    {
        if (timers.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(timers);
        foreach (var t in snapshot)
        {
            if (t.IsCancelled || t.Due > now + 1e-6) continue;
            var active = t.Owner.sceneObject != null && t.Owner.SceneObject.ActiveInHierarchy && !t.Owner.IsDestroyed;
            if (active)
            {
                t.CallCount++;
                try { t.Action(); }
                catch (Exception e) { Log.Exception(e, $"timer of {t.Owner}"); }
            }
            if (t.Period <= 0f) t.Cancel();
            else
            {
                // catch up without bursts after a long frame
                t.Due += t.Period;
                if (t.Due <= now) t.Due = now + t.Period;
            }
        }
        timers.RemoveAll(static t => t.IsCancelled);
    }
}
