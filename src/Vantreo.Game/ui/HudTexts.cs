using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Makes the HUD canvas of the town: the controls' canvas becomes the UI manager's <see cref="UIManager.mainCanvas"/>
/// with a canvas group (so it fades under panels), and gets the HUD texts: the clock and balance at the top right,
/// beside the menu button, and the running activities' messages at the top, under the gauges.
/// </summary>
public static class HudTexts
{
    public static void Build(Canvas main, UIManager ui, TextManager texts)
    {
        var o = main.SceneObject;
        ui.mainCanvas = o;
        ui.mainCanvasGroup = o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();

        var clockBack = UiPanels.Rect(o, "Clock and balance", new Vector2(1f, 1f), new Vector2(320f, 170f), new Vector2(-170f, -30f), new Vector2(1f, 1f));
        UiPanels.Image(clockBack, UiPanels.Shade).RaycastTarget = false;
        texts.moneyAndTimeText = UiPanels.Text(clockBack.SceneObject, "Text", "", 120f, TextAlign.Right);
        texts.moneyAndTimeText.Rect.Stretch(16f, 4f, 20f, 4f);
        texts.moneyAndTimeText.Wrap = false;

        // under the gauges, clear of the map at the left and the buttons at the right
        var activity = UiPanels.Rect(o, "Activity", new Vector2(0.5f, 1f), new Vector2(900f, 260f), new Vector2(0f, -370f), new Vector2(0.5f, 1f));
        texts.activityText = UiPanels.Text(activity.SceneObject, "Text", "", 100f, TextAlign.Center, TextVerticalAlign.Top);
        // a line written without size marks (the bonus box countdown) shrinks to fit instead of running off the box
        texts.activityText.AutoSize = true;
        texts.activityText.MaxFontSize = 100f;
        texts.activityText.MinFontSize = 24f;
    }
}
