namespace Vantreo.Game;

/// <summary>
/// A full-screen or modal screen of the interface. <see cref="IsOpen"/> stays true until a closing fade has
/// ended, so a panel that is fading out still counts as open (the menu button, the queue and the HUD wait for it).
/// </summary>
public interface IUiPanel
{
    bool IsOpen { get; }
    void Open();
    void Close();
}
