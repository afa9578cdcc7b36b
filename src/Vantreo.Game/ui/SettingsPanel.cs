using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The settings screen: a fading panel with a row of page tabs (the game's settings, the PC's display settings and
/// the controls) of which one page shows at a time. The values themselves live in <see cref="SettingMenu"/> and
/// the PC settings; the pages only call their operations.
/// </summary>
public class SettingsPanel : MenuPanel
{
    public readonly List<SceneObject> pages = new();
    public readonly List<KestButton> tabs = new();
    public int page;

    /// <summary>Called when a page comes up, so its controls show the current values.</summary>
    public readonly List<Action> refreshers = new();

    public void ShowPage(int i)
    {
        if (pages.Count == 0) return;
        page = Math.Clamp(i, 0, pages.Count - 1);
        for (var p = 0; p < pages.Count; p++) pages[p].SetActive(p == page);
        for (var t = 0; t < tabs.Count; t++) tabs[t].State = t == page ? KestButtonState.Selected : KestButtonState.Normal;
        Refresh();
    }

    /// <summary>Brings every control up to the current values.</summary>
    public void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    protected override void OnOpened() => ShowPage(page);
}
