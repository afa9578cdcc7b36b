using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The small notice that slides in from the right edge, stays three seconds and slides out. Each request is a waiting
/// routine: it waits 2 s, then until no loading screen, no other notice and no tutorial is up, and takes its turn.
/// </summary>
public class PopNotification : GameComponent
{
    public const float FirstWait = 2f, Slide = 0.2f, Hold = 3f;
    /// <summary>Where a notice rests with the HUD up (under the clock, left of the action button) and where it waits
    /// off the right edge.</summary>
    public static readonly Vector2 Hidden = new(340f, -210f), Shown = new(-365f, -210f);
    /// <summary>Where it rests while a screen hides the HUD: the top right corner, clear of the screen's own buttons.</summary>
    public static readonly Vector2 HiddenOverScreens = new(340f, -115f), ShownOverScreens = new(0f, -115f);

    public const string NoInternetText = "No internet connection...";

    public bool IsOpen;
    public SceneObject? mainPanel;
    public UiRect? rectTransform;
    public UiImage? icon;
    public UiText? description;


    /// <summary>The text of the notice on screen (kept when there is no text element).</summary>
    public string? shownText;

    protected override void OnCreate() => Close();

    /// <summary>A notice with the "Unlock" sound.</summary>
    public void AddNotification(Sprite? sprite, string text) => StartRoutine(ShowNotificationArea(sprite, text, true, true));

    /// <summary>A notice with the "Money" sound.</summary>
    public void AddNotificationForCurrency(Sprite? sprite, string text) => StartRoutine(ShowNotificationArea(sprite, text, false, true));

    /// <summary>The lost-network notice, without a sound.</summary>
    public void NoInternet() => StartRoutine(ShowNotificationArea(Game?.minimap?.gameIcons?.noInternet, NoInternetText, false, false));

    /// <summary>The display routine of one notice.</summary>
    public IEnumerator ShowNotificationArea(Sprite? sprite, string text, bool unlock, bool playSound)
    {
        yield return Wait.Seconds(FirstWait);
        while (MustWait()) yield return null;

        var (hidden, shown) = HudUp() ? (Hidden, Shown) : (HiddenOverScreens, ShownOverScreens);
        SetPosition(hidden);
        if (icon != null)
        {
            icon.Sprite = sprite;
            icon.Enabled = sprite != null; // no picture: no blank square
        }
        if (description != null) description.Text = text;
        shownText = text;
        Open();

        for (var t = 0f; t < Slide; t += Time.DeltaTime)
        {
            SetPosition(Vector2.Lerp(hidden, shown, t / Slide));
            yield return null;
        }
        SetPosition(shown);
        if (playSound) UiUtilities.Instance?.PlaySound(unlock ? "Unlock" : "Money");

        yield return Wait.Seconds(Hold);

        for (var t = 0f; t < Slide; t += Time.DeltaTime)
        {
            SetPosition(Vector2.Lerp(shown, hidden, t / Slide));
            yield return null;
        }
        SetPosition(hidden);
        Close();
    }

    // the HUD shows unless a screen (house, property, menu…) is up; it may still be fading back in as the notice
    // starts (after the loading cover), so its fade says nothing
    bool HudUp() => Game?.uIManager is not { } ui || ui.uiIsClose;

    bool MustWait()
    {
        if (IsOpen) return true;
        var gm = Game;
        if (gm == null) return false;
        if (gm.uIManager?.loadingScreen is { IsOpen: true }) return true;
        return gm.tutorialManager?.doTutorial ?? false;
    }


    void SetPosition(Vector2 p)
    {
        if (rectTransform != null) rectTransform.AnchoredPosition = p;
    }

    public void Open()
    {
        mainPanel?.SetActive(true);
        IsOpen = true;
    }

    public void Close()
    {
        mainPanel?.SetActive(false);
        IsOpen = false;
        shownText = null;
    }
}
