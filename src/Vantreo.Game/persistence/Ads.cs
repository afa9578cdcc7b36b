using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Rewarded advertisements.</summary>
public class Ads : Component
{
    public static Ads? Instance;
    public bool initialised;

    protected override void OnCreate() => Instance = this;

    public void Init() => initialised = true;
}
