namespace Vantreo.Game;

/// <summary>Which way a fade or slide goes.</summary>
public enum FadeType
{
    FadeIn = 0,
    FadeOut = 1,
}
