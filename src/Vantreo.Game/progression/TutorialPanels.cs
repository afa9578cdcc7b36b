using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The tutorial's view on the overlay canvas: the header on the left under the minimap (the task's icon and text) and the highlight
/// frame, four bright edges laid over the control the step asks for. The header draws over the screens and under the
/// dialog; the frame over the dialog too (it points at its button) and hidden while the loading screen is up.
/// </summary>
public static class TutorialPanels
{
    public static readonly Color FrameColor = new(1f, 0.83f, 0f, 1f);
    public const float FrameWidth = 6f;
    public static readonly Vector2 HeaderSize = new(860f, 120f);
    public static readonly Vector2 HeaderPosition = new(40f, -530f);

    /// <summary>The header goes on <paramref name="panels"/> (over the screens, under the dialog), the frame on the overlay;
    /// the header moves aside while one of <paramref name="keepClearOf"/> is up.</summary>
    public static void Build(SceneObject overlay, SceneObject? panels, TutorialManager tutorial, LoadingScreen? loadingScreen, IEnumerable<UiRect>? keepClearOf = null)
    {
        // on the left under the minimap: the top edge holds the blinkers, the gauge, the clock and the panels' tabs
        var header = UiPanels.Rect(panels ?? overlay, "TutorialHeader", new Vector2(0f, 1f), HeaderSize, HeaderPosition, new Vector2(0f, 1f));
        UiPanels.Image(header, UiPanels.PanelColor);
        var layout = header.SceneObject.AddComponent<TutorialHeaderLayout>();
        layout.header = header;
        layout.GM = tutorial.GM;
        if (keepClearOf != null) layout.keepClearOf.AddRange(keepClearOf);
        var icon = UiPanels.Image(UiPanels.Rect(header.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(20f, 0f), new Vector2(0f, 0.5f)), Color.White);
        // the text takes the header's width less the icon: the header narrows beside a screen
        var textRect = header.SceneObject.CreateChild("Text").AddComponent<UiRect>();
        textRect.AnchorMin = new Vector2(0f, 0.5f);
        textRect.AnchorMax = new Vector2(1f, 0.5f);
        textRect.Pivot = new Vector2(0f, 0.5f);
        textRect.SizeDelta = new Vector2(-150f, 110f);
        textRect.AnchoredPosition = new Vector2(130f, 0f);
        var text = textRect.SceneObject.AddComponent<UiText>(t =>
        {
            t.FontSize = 25f;
            t.Align = TextAlign.Left;
            t.VerticalAlign = TextVerticalAlign.Middle;
            t.Color = Color.White;
        });

        // a child of the canvas itself: its anchored position is a canvas point
        var frame = overlay.CreateChild("TutorialHighlight").AddComponent<UiRect>();
        frame.Place(Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Edge(frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(FrameWidth, 0f));
        Edge(frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(FrameWidth, 0f));
        Edge(frame, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, FrameWidth));
        Edge(frame, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, FrameWidth));

        tutorial.tutorialHeader = header.SceneObject;
        tutorial.tutorialImage = icon;
        tutorial.tutorialText = text;
        tutorial.highlight = frame;
        header.SceneObject.SetActive(false);
        frame.SceneObject.SetActive(false);

    }

    static void Edge(UiRect frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var r = frame.SceneObject.CreateChild(name).AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = (anchorMin + anchorMax) * 0.5f;
        r.SizeDelta = size;
        UiPanels.Image(r, FrameColor);
    }

    /// <summary>The tasks of the authored tutorial with their icons from the game's icon set.</summary>
    public static List<TutorialManager.TutorialTask> Tasks(TutorialData data, GameIcons? icons)
    {
        var list = new List<TutorialManager.TutorialTask>();
        foreach (var t in data.tasks)
            list.Add(new TutorialManager.TutorialTask { icon = Icon(icons, t.icon), description = t.description, target = new List<string>(t.targets) });
        return list;
    }

    static Sprite? Icon(GameIcons? icons, string name)
    {
        if (icons == null) return null;
        var entry = name switch
        {
            "garage" => icons.garage,
            "race" => icons.race,
            "tuningGarage" => icons.tuningGarage,
            "gasStation" => icons.gasStation,
            "utilityGarage" => icons.utilityGarageOwned,
            "job" => icons.courierJob,
            "house" => icons.house,
            "houseRented" => icons.houseRented,
            _ => null,
        };
        return entry?.mapIcon ?? entry?.minimapIcon;
    }
}
