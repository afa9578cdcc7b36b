using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Runs one action once the town's first loading screen has gone (the town previews); optionally keeps the
/// throttle key held afterwards so the car drives off.</summary>
public class TownPanelPreviewStarter : Component
{
    public GameManager? GM;
    public Action<GameManager>? action;
    public bool drive;
    bool done;

    protected override void OnFrame()
    {
        var gm = GM;
        if (gm == null) return;
        if (!done)
        {
            if (!(gm.progressManager?.loaded ?? true) || (gm.uIManager?.loadingScreen?.IsOpen ?? false)) return;
            done = true;
            action?.Invoke(gm);
            return;
        }
        if (drive) Input.SetKey(Key.W, true);
    }
}
