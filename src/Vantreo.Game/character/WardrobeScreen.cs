/*
 * Lays out the wardrobe screen and wires it to the CharacterManagement it is given. Build places
 * the controls from top to bottom, storing the ones that must be read or updated later in w's
 * fields and passing w's methods as click handlers. Selector and Slider each add one row and move
 * the shared y cursor down by ref, so the order of the calls is the order on screen. The finished
 * panel starts inactive and is handed to both w and the UIManager.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The wardrobe's screen on the panels canvas: a side panel on the left with the body buttons, the seven outfit
/// selectors, the hair colour sliders and the reset, buy and leave buttons. The avatar stays in view to its right,
/// where the camera frames it.
/// </summary>
public static class WardrobeScreen
{
    public static MenuPanel Build(SceneObject canvas, UIManager ui, CharacterManagement w)
    {
        var holder = UiPanels.Stretched(canvas, "Wardrobe screen");
        // right of the minimap, which stays up with the rest of the HUD
        var side = UiPanels.Rect(holder.SceneObject, "Side", new Vector2(0f, 0.5f), new Vector2(600f, 1040f), new Vector2(400f, 0f), new Vector2(0f, 0.5f));
        UiPanels.Image(side, UiPanels.PanelColor);
        // The group sits on the side panel and not on the holder, so the Leave button, a child of
        // the holder, is outside it.
        var group = side.SceneObject.AddComponent<CanvasGroup>();
        var s = side.SceneObject;
        var top = new Vector2(0.5f, 1f);
        UiPanels.Text(UiPanels.Rect(s, "Title", top, new Vector2(560f, 50f), new Vector2(0f, -30f)).SceneObject, "Text", "WARDROBE", 38f);
        w.male = UiPanels.LabelButton(s, "Male", "MALE", top, new Vector2(250f, 58f), new Vector2(-132f, -95f), w.SetMale, fontSize: 28f);
        w.female = UiPanels.LabelButton(s, "Female", "FEMALE", top, new Vector2(250f, 58f), new Vector2(132f, -95f), w.SetFemale, fontSize: 28f);

        // Offset from the panel's top edge, negative downwards. Seven selectors at 70 apiece take
        // it from -170 to -660, so adding or removing a row shifts everything below it, while the
        // price and the bottom buttons stay anchored to the lower edge.
        var y = -170f;
        w.hair = Selector(s, "Hair", ref y, w.SetHair);
        w.beard = Selector(s, "Beard", ref y, w.SetBeard);
        w.accessory = Selector(s, "Accessory", ref y, w.SetAccessory);
        w.hat = Selector(s, "Hat", ref y, w.SetHat);
        w.shirt = Selector(s, "Shirt", ref y, w.SetShirt);
        w.pants = Selector(s, "Pants", ref y, w.SetPants);
        w.shoes = Selector(s, "Shoes", ref y, w.SetShose);

        // With y at -660 the heading sits at -656, and the first slider row follows at -704.
        UiPanels.Text(UiPanels.Rect(s, "Hair colour", top, new Vector2(560f, 36f), new Vector2(0f, y + 4f)).SceneObject, "Text", "HAIR COLOUR", 24f);
        y -= 44f;
        // The numbers 0, 1 and 2 are the channel indices passed back to StepSlider and
        // SliderMoved, so they must stay matched to red, green and blue.
        w.sliderR = Slider(s, "Red", new Color(0.85f, 0.2f, 0.2f), 0, ref y, w);
        w.sliderG = Slider(s, "Green", new Color(0.2f, 0.75f, 0.3f), 1, ref y, w);
        w.sliderB = Slider(s, "Blue", new Color(0.25f, 0.4f, 0.9f), 2, ref y, w);

        var bottom = new Vector2(0.5f, 0f);
        w.priceText = UiPanels.Text(UiPanels.Rect(s, "Price", bottom, new Vector2(560f, 34f), new Vector2(0f, 136f)).SceneObject, "Text", "", 24f);
        w.reset = UiPanels.LabelButton(s, "Reset", "RESET", bottom, new Vector2(260f, 80f), new Vector2(-138f, 48f), w.ResetPlayerSetup, true, 30f);
        w.buy = UiPanels.LabelButton(s, "Buy", "", bottom, new Vector2(260f, 80f), new Vector2(138f, 48f), w.BuyPlayerSetup, fontSize: 30f);
        // The button is created with an empty label, and its text component is looked up among its
        // children so that w can fill it in.
        w.buyText = w.buy.SceneObject.GetComponentInChildren<UiText>();
        UiPanels.LabelButton(holder.SceneObject, "Leave", "LEAVE", new Vector2(1f, 0f), new Vector2(220f, 80f), new Vector2(-160f, 80f), w.Leave, true, 32f);

        var panel = holder.SceneObject.AddComponent<MenuPanel>(m =>
        {
            m.mainPanel = holder.SceneObject;
            m.canvasGroup = group;
            m.mainPanelRectTransform = side;
        });
        // Deactivated only after the controls and the MenuPanel are in place; whoever opens the
        // wardrobe has to activate it.
        holder.SceneObject.SetActive(false);
        w.panel = panel;
        ui.characterPanel = panel;
        return panel;
    }

    /// <summary>
    /// Adds a row with a title between two arrow buttons. The step callback receives a direction,
    /// -1 or 1, and not an index, so the handler has to work out the new index itself.
    /// </summary>
    static UISelection Selector(SceneObject side, string name, ref float y, Action<int> step)
    {
        var top = new Vector2(0.5f, 1f);
        var row = UiPanels.Rect(side, name, top, new Vector2(560f, 62f), new Vector2(0f, y));
        var r = row.SceneObject;
        var selection = new UISelection
        {
            row = r,
            title = UiPanels.Text(UiPanels.Rect(r, "Title", new Vector2(0.5f, 0.5f), new Vector2(340f, 62f)).SceneObject, "Text", name.ToUpperInvariant(), 26f),
            previous = UiPanels.LabelButton(r, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(96f, 56f), new Vector2(50f, 0f), () => step(-1), fontSize: 40f),
            next = UiPanels.LabelButton(r, "Next", ">", new Vector2(1f, 0.5f), new Vector2(96f, 56f), new Vector2(-50f, 0f), () => step(1), fontSize: 40f),
        };
        // A row is 62 high, which leaves a gap of 8 before the next one.
        y -= 70f;
        return selection;
    }

    /// <summary>
    /// Adds a colour row: minus and plus buttons that step the channel by one, with a draggable
    /// track between them. Both ways of changing the value report to w with the same channel
    /// number.
    /// </summary>
    static UiSlider Slider(SceneObject side, string name, Color tint, int channel, ref float y, CharacterManagement w)
    {
        var top = new Vector2(0.5f, 1f);
        var row = UiPanels.Rect(side, name, top, new Vector2(560f, 50f), new Vector2(0f, y)).SceneObject;
        UiPanels.LabelButton(row, "Less", "-", new Vector2(0f, 0.5f), new Vector2(70f, 46f), new Vector2(35f, 0f), () => w.StepSlider(channel, -1), fontSize: 32f);
        UiPanels.LabelButton(row, "More", "+", new Vector2(1f, 0.5f), new Vector2(70f, 46f), new Vector2(-35f, 0f), () => w.StepSlider(channel, 1), fontSize: 32f);
        var track = UiPanels.Rect(row, "Track", new Vector2(0.5f, 0.5f), new Vector2(360f, 16f));
        UiPanels.Image(track, new Color(1f, 1f, 1f, 0.15f));
        var fill = UiPanels.Stretched(track.SceneObject, "Fill");
        // The fill and the handle ignore raycasts, so they do not cover the track that carries the
        // slider.
        UiPanels.Image(fill, tint).RaycastTarget = false;
        var handleArea = UiPanels.Stretched(track.SceneObject, "Handle area");
        var handle = UiPanels.Rect(handleArea.SceneObject, "Handle", new Vector2(0f, 0.5f), new Vector2(24f, 40f));
        UiPanels.Image(handle, Color.White).RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<UiSlider>(sl =>
        {
            sl.FillRect = fill;
            sl.HandleRect = handle;
            sl.WholeNumbers = true;
        });
        // Whole numbers from 0 to 10 give eleven positions per channel.
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        // Subscribed after the range is set, so a change raised by the setup cannot reach w while
        // its slider fields are still unassigned.
        slider.ValueChanged += v => w.SliderMoved(channel, v);
        // the handle keeps its own width whatever the anchors say
        handle.SizeDelta = new Vector2(24f, 22f);
        // Row height 50 plus a gap of 6.
        y -= 56f;
        return slider;
    }
}
