namespace Vantreo.Game;

/// <summary>A game button either clicks, or flips an on/off value on each tap.</summary>
public enum KestButtonMode
{
    Normal = 0,
    Toggle = 1,
}
