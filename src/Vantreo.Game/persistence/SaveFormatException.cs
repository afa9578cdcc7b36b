namespace Vantreo.Game;

/// <summary>Saved bytes that cannot be read as a saved game: torn, damaged, of another format or of unknown record kinds.</summary>
public sealed class SaveFormatException(string message, Exception? inner = null) : Exception(message, inner);
