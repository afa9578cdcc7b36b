using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A look shared by several game buttons: three sprites and three tints.</summary>
public sealed class KestButtonProfile
{
    public Sprite? normal, pressed, disabled;
    public Color normalColor = KestButton.DefaultNormalColor;
    public Color pressedColor = KestButton.DefaultPressedColor;
    public Color disabledColor = KestButton.DefaultDisabledColor;
}
