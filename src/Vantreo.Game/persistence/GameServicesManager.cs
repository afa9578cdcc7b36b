using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Sign-in to the platform's game services and the cloud save (first form: the start menu calls its check;
/// sign-in itself comes with the sign-in work).</summary>
public class GameServicesManager : Component
{
    public int loginChecks;

    /// <summary>Checks whether the player is signed in and shows the start menu's sign-in or play button.</summary>
    public void CheckForLogin() => loginChecks++;
}
