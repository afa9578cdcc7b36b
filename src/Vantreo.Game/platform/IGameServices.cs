using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Outcome of an interactive sign-in.</summary>
public enum SignInStatus
{
    Success = 0,
    InternalError = 1,
    Canceled = 2,
}

/// <summary>
/// The platform's game services as the start menu uses them: whether the player is signed in, an interactive
/// sign-in, the signed-in player's name and picture, and the cloud saved games that hold a signed-in player's
/// progress. Sign-in results are delivered on the main thread from <see cref="Update"/>, never inside the call.
/// </summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's name ("" when not signed in).</summary>
    string UserName { get; }

    /// <summary>The signed-in player's picture; null until it is available.</summary>
    Texture? UserImage { get; }

    bool DebugLogging { get; set; }

    /// <summary>Starts the services (a player the platform remembers is signed in again here).</summary>
    void Activate();

    /// <summary>An interactive sign-in; <paramref name="callback"/> gets its outcome later.</summary>
    void Authenticate(Action<SignInStatus> callback);

    /// <summary>The cloud saved games, signed in exactly while the services are.</summary>
    ISavedGames SavedGames { get; }

    /// <summary>Delivers finished requests. Called once a frame on the main thread.</summary>
    void Update(float deltaSeconds);
}
