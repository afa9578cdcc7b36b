namespace Vantreo.Game;

/// <summary>
/// The game services' cloud saved games, as the save system uses them: open by name with automatic conflict
/// resolution, read the data, commit new data with the played time and a description. Requests finish later;
/// their callbacks are delivered on the main thread from <see cref="Update"/>, in the order the requests were made.
/// </summary>
public interface ISavedGames
{
    /// <summary>Whether the player is signed in to the game services.</summary>
    bool IsAuthenticated { get; }

    /// <summary>True while a request has not had its callback yet.</summary>
    bool HasPending { get; }

    void OpenWithAutomaticConflictResolution(string name, SavedGameDataSource source, SavedGameConflictResolution strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> callback);

    void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback);

    /// <summary>Delivers the callbacks of requests that have finished. Called once a frame on the main thread.</summary>
    void Update(float deltaSeconds);

    /// <summary>Finishes every pending request now, callbacks included (and requests those callbacks make); used when quitting.</summary>
    void CompletePending();
}

/// <summary>Outcome of a saved-games request.</summary>
public enum SavedGameRequestStatus
{
    Success = 0,
    TimeoutError = 1,
    InternalError = 2,
    AuthenticationError = 3,
    BadInputError = 4,
}

/// <summary>Where an open reads from.</summary>
public enum SavedGameDataSource
{
    ReadCacheOrNetwork = 0,
    ReadNetworkOnly = 1,
}

/// <summary>Which version wins when the cloud holds more than one.</summary>
public enum SavedGameConflictResolution
{
    UseLongestPlaytime = 0,
    UseMostRecentlySaved = 1,
}

/// <summary>What the game services tell about one saved game.</summary>
public sealed record SavedGameMetadata(string Name, TimeSpan TotalTimePlayed, string Description, DateTime LastModifiedTimestamp, bool IsOpen);

/// <summary>The metadata a commit writes along with the data; a null member leaves that item as it was.</summary>
public sealed record SavedGameMetadataUpdate(TimeSpan? PlayedTime, string? Description);
