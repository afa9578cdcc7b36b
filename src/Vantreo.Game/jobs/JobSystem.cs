using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A timed job. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class JobSystem : Component
{
    /// <summary>The player took the job on; true until it is left.</summary>
    public bool accepted;
    /// <summary>A run is under way (between its start and its end).</summary>
    public bool started;

    /// <summary>The action button's check (vehicle kind, fuel), then the preparation panel.</summary>
    public virtual void CheckJob() { }
}
