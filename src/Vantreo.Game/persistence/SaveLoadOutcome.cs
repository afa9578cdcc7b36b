namespace Vantreo.Game;

/// <summary>How reading the local saved game went.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No saved game: a new game starts.</summary>
    Fresh,
    Loaded,
    /// <summary>The main file was unreadable; the previous save was read instead.</summary>
    LoadedFromBackup,
    /// <summary>Neither the file nor its backup could be read; they were kept aside.</summary>
    Unreadable,
}
