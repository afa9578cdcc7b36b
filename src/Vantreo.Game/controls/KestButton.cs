using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The game's button. For now only its state and toggle value; its look and clicks come with the controls.</summary>
public class KestButton : Component
{
    public KestButtonState State { get; set; }
    public bool IsOn { get; set; }
}
