using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The fading panel every screen of the interface is built on: <see cref="Open"/> shows <see cref="mainPanel"/> and
/// fades it in over 0.3 s; <see cref="Close"/> fades it out and only then hides it and clears <see cref="IsOpen"/>
/// (it counts as open during the fade). Reopened during its closing fade, it simply stays open.
/// A screen with content of its own derives from it and fills <see cref="OnOpened"/>/<see cref="OnClosed"/>.
/// </summary>
public class MenuPanel : GameComponent, IUiPanel
{
    public bool IsOpen;
    public CanvasGroup? canvasGroup;
    public SceneObject? mainPanel;
    public UiRect? mainPanelRectTransform;

    PanelFader? fader;

    bool IUiPanel.IsOpen => IsOpen;

    PanelFader Fader => fader ??= new PanelFader(this);

    public void Open()
    {
        IsOpen = true;
        Fader.Show(mainPanel, canvasGroup);
        OnOpened();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            Fader.Snap(mainPanel, canvasGroup, false);
            return;
        }
        Fader.Hide(mainPanel, canvasGroup, () =>
        {
            IsOpen = false;
            OnClosed();
        });
    }

    /// <summary>Right after the panel was opened (refresh its content here).</summary>
    protected virtual void OnOpened() { }

    /// <summary>When the closing fade has ended and the panel is hidden.</summary>
    protected virtual void OnClosed() { }
}
