using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Rewarded advertisements. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class Ads : Component
{
    public static Ads? Instance;
    public bool initialised;

    protected override void OnCreate() => Instance = this;

    public void Init() => initialised = true;
}
