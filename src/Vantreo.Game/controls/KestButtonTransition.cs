namespace Vantreo.Game;

/// <summary>What a game button changes to show its state: the tint, the sprite, or both.</summary>
public enum KestButtonTransition
{
    Color = 0,
    Sprite = 1,
    Both = 2,
}
