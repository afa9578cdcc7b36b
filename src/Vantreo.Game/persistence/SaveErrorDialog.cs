namespace Vantreo.Game;

/// <summary>A modal dialog the save system asks for: no picture, a title, a text, a confirm button and an optional
/// second button. The dialog of the notifications shows it.</summary>
public sealed record SaveErrorDialog(string Title, string Text, string ConfirmText, Action OnConfirm, string? DeclineText = null, Action? OnDecline = null)
{
    public const string ErrorTitle = "Error";
    public const string CloseTheGame = "Close the game";
    public const string StartNewGame = "Start a new game";

    public const string SaveFailedText =
        "The progress couldn't be saved.\n <color=red>{0}</color>.\n Please close the game and try again, for any issue please contact us.";

    public const string OpenForLoadFailedText =
        "The progress couldn't be loaded.\n <color=red>{0}</color>.\n Please close the game and try again, for any issue please contact us.";

    public const string ReadFailedText =
        "The progress couldn't be loaded. \n <color=red>{0}</color>.\n Please close the game and try again, for any issue please contact us.";

    public const string UnreadableText = "The save game failed to load.\n Please close the game and try again.";
}
