namespace Vantreo.Game;

/// <summary>The look of a game button.</summary>
public enum KestButtonState
{
    Normal = 0,
    Selected = 1,
    Highlight = 2,
    Disabled = 3,
}
