/*
 * Lays out three panels under one canvas and leaves their behaviour to the components it attaches.
 * Build calls Prep, CountDown and Over, and stores each result on the UIManager, through which
 * other code reaches the panels. Each builder makes a holder with a MainPanel child, fills the
 * child, then adds the panel component to the holder and hands it the references. Buttons are
 * wired to UIManager methods, not to the panels' own Open and Close.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Builds the shared activity panels in code: the preparation panel, the countdown and the results panel.</summary>
public static class EventPanels
{
    /// <summary>
    /// Tied to the layout in Prep: five rows at a spacing of 84 fill the container's height of 420
    /// exactly, so a higher count needs a taller container.
    /// </summary>
    public const int OpponentRows = 5;

    /// <summary>Builds the three panels on <paramref name="canvas"/> and hands them to the UI manager.</summary>
    public static void Build(SceneObject canvas, UIManager ui, GameManager gm)
    {
        ui.eventPrep = Prep(canvas, ui, gm);
        ui.countDown = CountDown(canvas, gm);
        ui.eventOver = Over(canvas, ui, gm);
    }

    static EventPrepUI Prep(SceneObject canvas, UIManager ui, GameManager gm)
    {
        // The component goes on this holder and the visuals on its child, so hiding MainPanel
        // leaves the component's own object active.
        var holder = UiPanels.Stretched(canvas, "EventPrepUI");
        var main = UiPanels.Stretched(holder.SceneObject, "MainPanel");
        UiPanels.Image(main, UiPanels.Shade);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var panel = UiPanels.Rect(main.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1300f, 860f));
        UiPanels.Image(panel, UiPanels.PanelColor);
        var title = UiPanels.Text(UiPanels.Rect(panel.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(1200f, 200f), new Vector2(0f, -30f), new Vector2(0.5f, 1f)).SceneObject,
            "Text", "", 50f);
        var description = UiPanels.Text(UiPanels.Rect(panel.SceneObject, "Description", new Vector2(0.5f, 0.5f), new Vector2(1150f, 400f), new Vector2(0f, -20f)).SceneObject,
            "Text", "", 25f);
        var container = UiPanels.Rect(panel.SceneObject, "Opponents", new Vector2(1f, 0.5f), new Vector2(300f, 420f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        var rows = new List<EventPrepUI.Oponents>();
        for (var i = 0; i < OpponentRows; i++)
        {
            // Rows hang from the top edge, 84 apart and 76 high, which leaves gaps of 8; row 4
            // starts at 336 and ends at 412.
            var row = UiPanels.Rect(container.SceneObject, "Opponent " + i, new Vector2(0.5f, 1f), new Vector2(300f, 76f), new Vector2(0f, -i * 84f), new Vector2(0.5f, 1f));
            UiPanels.Image(row, UiPanels.Shade);
            var icon = UiPanels.Image(UiPanels.Rect(row.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(4f, 0f), new Vector2(0f, 0.5f)), Color.White);
            // Icon and score share the 300 wide row from opposite edges: the icon covers 4 to 74
            // and the score 81 to 296, so widening either by more than 7 makes them overlap.
            var score = UiPanels.Text(UiPanels.Rect(row.SceneObject, "Score", new Vector2(1f, 0.5f), new Vector2(215f, 70f), new Vector2(-4f, 0f), new Vector2(1f, 0.5f)).SceneObject,
                "Text", "", 22f);
            rows.Add(new EventPrepUI.Oponents { parent = row.SceneObject, icon = icon, score = score });
        }
        var start = UiPanels.LabelButton(panel.SceneObject, "Start", "START", new Vector2(0.5f, 0f), new Vector2(380f, 100f), new Vector2(210f, 50f), ui.StartEvent);
        // Centred 420 from START with a width of 380 each, which leaves 40 between the two
        // buttons.
        var close = UiPanels.LabelButton(panel.SceneObject, "Close", "CLOSE", new Vector2(0.5f, 0f), new Vector2(380f, 100f), new Vector2(-210f, 50f), ui.CloseEventPanel,
            second: true);
        return holder.SceneObject.AddComponent<EventPrepUI>(p =>
        {
            p.GM = gm;
            p.mainPanel = main.SceneObject;
            p.canvasGroup = group;
            p.title = title;
            p.description = description;
            p.opponentsContainer = container.SceneObject;
            // Added in the order built, so index 0 is the top row.
            p.opponents.AddRange(rows);
            p.start = start;
            p.close = close;
        });
    }

    static CountDownUI CountDown(SceneObject canvas, GameManager gm)
    {
        var holder = UiPanels.Stretched(canvas, "CountDownUI");
        var main = UiPanels.Stretched(holder.SceneObject, "MainPanel");
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var bars = UiPanels.Stretched(main.SceneObject, "BlackBars");
        // The bars need a group of their own because the countdown fades them out first, while the
        // main group must stay visible for the digits.
        var barsGroup = bars.SceneObject.AddComponent<CanvasGroup>();
        UiPanels.Image(UiPanels.Rect(bars.SceneObject, "Top", new Vector2(0.5f, 1f), new Vector2(1920f, 140f), default, new Vector2(0.5f, 1f)), Color.Black);
        UiPanels.Image(UiPanels.Rect(bars.SceneObject, "Bottom", new Vector2(0.5f, 0f), new Vector2(1920f, 140f), default, new Vector2(0.5f, 0f)), Color.Black);
        var text = UiPanels.Text(main.SceneObject, "Text", "", 200f);
        // The fields are set in the callback, not after the call returns, because
        // CountDownUI.OnCreate hides mainPanel and skips that step while the reference is null.
        return holder.SceneObject.AddComponent<CountDownUI>(c =>
        {
            c.GM = gm;
            c.mainPanel = main.SceneObject;
            c.canvasGroup = group;
            c.blackBars = bars.SceneObject;
            c.blackBarsCanvasGroup = barsGroup;
            c.text = text;
        });
    }

    static EventOverUI Over(SceneObject canvas, UIManager ui, GameManager gm)
    {
        var holder = UiPanels.Stretched(canvas, "EventOverUI");
        var main = UiPanels.Stretched(holder.SceneObject, "MainPanel");
        UiPanels.Image(main, UiPanels.Shade);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var panel = UiPanels.Rect(main.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1100f, 960f));
        UiPanels.Image(panel, UiPanels.PanelColor);
        var title = UiPanels.Text(UiPanels.Rect(panel.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(1050f, 200f), new Vector2(0f, -20f), new Vector2(0.5f, 1f)).SceneObject,
            "Text", "", 50f);
        var sheet = UiSystem.Get(canvas.Scene.Runtime).Sprites;
        var full = sheet.Get("star");
        var stars = new List<UiImage>();
        for (var i = 0; i < 3; i++)
        {
            // Offsets of -120, 0 and 120 centre the three stars, with 20 between neighbours that
            // are 100 wide.
            var r = UiPanels.Rect(panel.SceneObject, "Star " + i, new Vector2(0.5f, 1f), new Vector2(100f, 100f), new Vector2((i - 1) * 120f, -240f), new Vector2(0.5f, 1f));
            // All start full; EventOverUI.UpdatePanel picks the sprite by index each time the
            // panel opens, so a result of 2 leaves the first two full and the third empty.
            stars.Add(UiPanels.Image(r, Color.White, full));
        }
        var description = UiPanels.Text(UiPanels.Rect(panel.SceneObject, "Description", new Vector2(0.5f, 0.5f), new Vector2(800f, 440f), new Vector2(0f, -90f)).SceneObject,
            "Text", "", 25f);
        // the advertisement button asks for the money bonus; the panel keeps it hidden
        var doubleReward = UiPanels.LabelButton(panel.SceneObject, "DoubleReward", "", new Vector2(0.5f, 0f), new Vector2(380f, 100f), new Vector2(-210f, 40f), ui.AdRequest);
        var close = UiPanels.LabelButton(panel.SceneObject, "Close", "CLOSE", new Vector2(0.5f, 0f), new Vector2(380f, 100f), new Vector2(0f, 40f), ui.CloseEventOverPanel);
        // Its place overlaps that of Close, x from -400 to -20 against -190 to 190, so showing
        // both would need one of them moved.
        doubleReward.SceneObject.SetActive(false);
        return holder.SceneObject.AddComponent<EventOverUI>(o =>
        {
            o.GM = gm;
            o.mainPanel = main.SceneObject;
            o.canvasGroup = group;
            o.eventTitle = title;
            o.description = description;
            o.stars.AddRange(stars);
            o.fullStar = full;
            o.emptyStar = JobArt.Sprites.Get("emptyStar");
            o.doubleReward = doubleReward;
            o.doubleRewardText = doubleReward.SceneObject.GetComponentInChildren<UiText>();
            // the labelled button already carries the panel look; a second game button on it would paint it the HUD's light grey
            o.close = close;
        });
    }
}
