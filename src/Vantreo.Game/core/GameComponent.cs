using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A component of the playing scene that works for the scene root: the one its builder wired in, else the scene's game manager.</summary>
public abstract class GameComponent : Component
{
    /// <summary>The scene root; <see cref="GameManager.Instance"/> when not wired.</summary>
    public GameManager? GM;

    /// <summary>The scene root this component works for; null once it is destroyed (the scene unloaded).</summary>
    public GameManager? Game => GM is { IsDestroyed: false } ? GM : GameManager.Instance is { IsDestroyed: false } gm ? gm : null;
}
