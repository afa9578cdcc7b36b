namespace Vantreo.Engine;

/// <summary>
/// Whether the game has a full-screen cover up (a loading picture). Hosts that measure frames skip the covered ones:
/// they show one picture, not the world.
/// </summary>
public sealed class ScreenCover
{
    public static ScreenCover For(Runtime runtime)
    {
        var c = runtime.GetService<ScreenCover>();
        if (c != null) return c;
        c = new ScreenCover();
        runtime.SetService(c);
        return c;
    }

    public bool Up { get; set; }
}
