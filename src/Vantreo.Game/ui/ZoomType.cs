namespace Vantreo.Game;

/// <summary>The four zooms: the main ones come from (or go to) three times the size, the second ones from half.</summary>
public enum ZoomType
{
    MainIn = 0,
    MainOut = 1,
    SecondIn = 2,
    SecondOut = 3,
}
