using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// How a game without a saved game begins. A player's first start runs the tutorial; a host may register this service
/// with <see cref="tutorialDone"/> to start as a player who has just finished it (the fresh game with the tutorial
/// marked done): unattended runs and tests that are about the game after the tutorial.
/// </summary>
public sealed class NewGameStart
{
    public bool tutorialDone;

    /// <summary>Whether a fresh game on <paramref name="runtime"/> counts its tutorial as done.</summary>
    public static bool TutorialDone(Runtime? runtime) => runtime?.GetService<NewGameStart>()?.tutorialDone ?? false;
}
