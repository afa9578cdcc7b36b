namespace Vantreo.Game;

/// <summary>
/// A component with saved state. The save system calls the first three; <see cref="GetResources"/> is for
/// wiring tools only (collaborators are wired when the scene is built).
/// </summary>
public interface ISaveable
{
    /// <summary>Returns a new record holding the component's current state.</summary>
    object CaptureState();

    /// <summary>Puts the component into the state of a record of its own kind.</summary>
    void RestoreState(object state);

    /// <summary>Puts the component into its fresh-game state (its entity has nothing saved).</summary>
    void LoadBasic();

    /// <summary>Looks up the collaborators; logs "Resources can't be retrived" + the object's name when one is missing.</summary>
    void GetResources();
}
