using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The fading panel: shown at once and faded in; faded out and only then hidden (it counts as open during the fade).</summary>
public class MenuPanel : Component
{
    public bool IsOpen;
    public CanvasGroup? canvasGroup;
    public SceneObject? mainPanel;
    public UiRect? mainPanelRectTransform;

    // a close whose fade ends after the panel was opened again must not hide it
    int opens;

    public void Open()
    {
        opens++;
        mainPanel?.SetActive(true);
        IsOpen = true;
        UiUtilities.Instance?.UiFade(canvasGroup, FadeType.FadeIn);
    }

    public void Close()
    {
        if (!IsOpen) { Hide(); return; }
        var at = opens;
        var ui = UiUtilities.Instance;
        if (ui == null) { Hide(); return; }
        ui.UiFade(canvasGroup, FadeType.FadeOut, () => { if (opens == at) Hide(); });
    }

    void Hide()
    {
        mainPanel?.SetActive(false);
        IsOpen = false;
    }
}
