/*
 * Keeps the banner's panel hidden until Open activates it and starts a routine that slides it into
 * place; SetText only writes the values handed to it, so the caller runs the countdown.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A countdown banner that drops in from the top edge: a number of seconds and a fill showing progress.</summary>
public class CommercialBreakUI : Component
{
    public static readonly Vector2 Above = new(0f, 100f), Shown = new(0f, -100f);
    public const float Slide = 0.2f;

    public bool IsOpen;
    public SceneObject? mainPanel;
    public UiImage? fill;
    public UiText? countdownText;
    public UiRect? mainPanelRectTransform;

    protected override void OnCreate() => Close();

    public void Open()
    {
        mainPanel?.SetActive(true);
        IsOpen = true;
        StartRoutine(SlideIn());
    }

    IEnumerator SlideIn()
    {
        for (var t = 0f; t < Slide; t += Time.DeltaTime)
        {
            if (mainPanelRectTransform != null) mainPanelRectTransform.AnchoredPosition = Vector2.Lerp(Above, Shown, t / Slide);
            yield return null;
        }
        // The loop ends once t reaches Slide, so its last step stops short of the end (t = 0.19
        // gives 0.95); this puts the banner exactly at Shown.
        if (mainPanelRectTransform != null) mainPanelRectTransform.AnchoredPosition = Shown;
    }

    public void SetText(float seconds, float fillAmount)
    {
        // Seconds are not rounded here: 4.5 shows as "4.5", with a point whatever the system's
        // language.
        if (countdownText != null) countdownText.Text = seconds.ToString(CultureInfo.InvariantCulture);
        if (fill != null) fill.FillAmount = fillAmount;
    }

    public void Close()
    {
        mainPanel?.SetActive(false);
        IsOpen = false;
    }
}
