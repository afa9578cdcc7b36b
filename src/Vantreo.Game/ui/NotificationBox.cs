namespace Vantreo.Game;

/// <summary>One running activity's line in the HUD text block. The activity owns it and changes <see cref="message"/>
/// in place; an empty message shows nothing.</summary>
public sealed class NotificationBox
{
    public string? message;

    public NotificationBox() { }

    public NotificationBox(string? message) => this.message = message;
}
