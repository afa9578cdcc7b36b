using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Runs one action on the first frame of a scene (the start-menu previews).</summary>
public class MainMenuPreviewStarter : Component
{
    public Action? action;

    protected override void OnStart()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}
