using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A held button (pedals): <see cref="isPressed"/> follows the button's pressed state every frame.</summary>
public class MobileButton : UiButton
{
    public bool isPressed;

    protected override void OnFrame() => isPressed = IsPressed;

    protected override void OnDisable()
    {
        base.OnDisable();
        isPressed = false;
    }
}
