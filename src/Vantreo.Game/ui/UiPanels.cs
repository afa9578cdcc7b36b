using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Builds the interface's shared panels in code: the dialog, the notice, the loading screen, fading panels and plain
/// buttons, laid out on a 1920 × 1080 canvas. Scenes call these while they are being built.
/// </summary>
public static class UiPanels
{
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.15f, 0.94f);
    public static readonly Color ButtonColor = ButtonLooks.Primary;
    public static readonly Color SecondButtonColor = ButtonLooks.Secondary;
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>A screen canvas drawn above those with a lower <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.CreateObject(name);
        var c = o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return c;
    }

    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var r = parent.CreateChild(name).AddComponent<UiRect>();
        r.Place(anchor, size, position, pivot);
        return r;
    }

    public static UiRect Stretched(SceneObject parent, string name)
    {
        var r = parent.CreateChild(name).AddComponent<UiRect>();
        r.Stretch();
        return r;
    }

    public static UiImage Image(UiRect rect, Color color, Sprite? sprite = null) =>
        rect.SceneObject.AddComponent<UiImage>(i => { i.Color = color; i.Sprite = sprite; });

    public static UiText Text(SceneObject parent, string name, string text, float size, TextAlign align = TextAlign.Center,
        TextVerticalAlign vertical = TextVerticalAlign.Middle)
    {
        var r = Stretched(parent, name);
        return r.SceneObject.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Align = align;
            t.VerticalAlign = vertical;
            t.Color = Color.White;
        });
    }

    /// <summary>The look of a labelled button of the first or second rank, for a game button added onto an engine one.</summary>
    public static KestButtonProfile LabelLook(bool second) => second ? SecondButtonLook : MenuButtonLook;

    /// <summary>A coloured button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Action? onClick,
        Color? color = null)
    {
        var r = Rect(parent, name, anchor, size, position);
        Image(r, color ?? ButtonColor);
        var b = r.SceneObject.AddComponent<UiButton>();
        ButtonLooks.Tint(b);
        if (onClick != null) b.Clicked += onClick;
        Text(r.SceneObject, "Label", label, 40f);
        return b;
    }

    static readonly KestButtonProfile MenuButtonLook = ButtonLooks.PrimaryProfile();

    static readonly KestButtonProfile SecondButtonLook = ButtonLooks.SecondaryProfile();

    /// <summary>A game button with a label (tinted by its state: the chosen one of a row shows Selected);
    /// <paramref name="onClick"/> runs on a click or a bound key.</summary>
    public static KestButton LabelButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Action? onClick,
        bool second = false, float fontSize = 36f)
    {
        var r = Rect(parent, name, anchor, size, position);
        var image = Image(r, second ? SecondButtonColor : ButtonColor);
        var b = r.SceneObject.AddComponent<KestButton>(k =>
        {
            k.Image = image;
            k.targetRectTransform = r;
            k.profile = second ? SecondButtonLook : MenuButtonLook;
            k.Transition = KestButtonTransition.Color;
            k.onClick = onClick;
            k.navigable = true;
        });
        Text(r.SceneObject, "Label", label, fontSize);
        return b;
    }

    /// <summary>The modal dialog: a shade over the screen and a centred panel with title, picture, body and two buttons.</summary>
    public static NotificationDialog Dialog(SceneObject canvas)
    {
        // the component sits on an object that stays active, so its waiting requests keep running while the panel is hidden
        var holder = Stretched(canvas, "NotificationDialog");
        var main = Stretched(holder.SceneObject, "MainPanel");
        Image(main, Shade);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var panel = Rect(main.SceneObject, "DialogPanel", new Vector2(0.5f, 0.5f), new Vector2(1000f, 560f));
        Image(panel, PanelColor);
        var title = Text(Rect(panel.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(940f, 80f), new Vector2(0f, -20f)).SceneObject, "Text", "", 48f);
        var icon = Image(Rect(panel.SceneObject, "Icon", new Vector2(0.5f, 1f), new Vector2(140f, 140f), new Vector2(0f, -110f)), Color.White);
        var bodyRect = Rect(panel.SceneObject, "Description", new Vector2(0.5f, 0.5f), new Vector2(900f, 240f), new Vector2(0f, 10f));
        var body = bodyRect.SceneObject.AddComponent<UiText>(t =>
        {
            t.FontSize = 30f;
            t.Align = TextAlign.Center;
            t.VerticalAlign = TextVerticalAlign.Middle;
            t.Color = Color.White;
        });

        NotificationDialog? dialog = null;
        var confirm = Button(panel.SceneObject, "Confirm", "", new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(200f, 40f), () => dialog?.Confirm());
        var decline = Button(panel.SceneObject, "Decline", "", new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(-200f, 40f), () => dialog?.Decline(),
            SecondButtonColor);
        dialog = holder.SceneObject.AddComponent<NotificationDialog>(d =>
        {
            d.mainPanel = main.SceneObject;
            d.canvasGroup = group;
            d.dialogPanel = panel;
            d.titleText = title;
            d.icon = icon;
            d.descriptionText = body;
            d.descriptionTextRectTransform = bodyRect;
            d.confirm = confirm.SceneObject.AddComponent<KestButton>(k => k.profile = MenuButtonLook);
            d.confirmText = confirm.SceneObject.GetComponentInChildren<UiText>();
            d.decline = decline.SceneObject.AddComponent<KestButton>(k => k.profile = SecondButtonLook);
            d.declineText = decline.SceneObject.GetComponentInChildren<UiText>();
        });
        // the dialog answers the keys itself; while it is up the focus elsewhere rests
        FocusNavigator.For(canvas.Scene.Runtime).AddModal(dialog);
        return dialog;
    }

    /// <summary>The sliding notice: an icon and a text, resting just off the right edge and sliding in under the clock,
    /// left of the action button, where it hides neither the balance nor a control (in the corner while a screen is up).</summary>
    public static PopNotification Notice(SceneObject canvas)
    {
        var holder = Stretched(canvas, "PopNotification");
        var rect = Rect(holder.SceneObject, "MainPanel", new Vector2(1f, 1f), new Vector2(340f, 100f), PopNotification.Hidden, new Vector2(1f, 1f));
        // a notice only tells: clicks go through it to whatever is under it
        Image(rect, PanelColor).RaycastTarget = false;
        var icon = Image(Rect(rect.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(18f, 0f), new Vector2(0f, 0.5f)), Color.White);
        icon.RaycastTarget = false;
        var textRect = Rect(rect.SceneObject, "Description", new Vector2(0f, 0.5f), new Vector2(228f, 96f), new Vector2(100f, 0f), new Vector2(0f, 0.5f));
        var text = textRect.SceneObject.AddComponent<UiText>(t =>
        {
            t.FontSize = 28f;
            t.Align = TextAlign.Left;
            t.VerticalAlign = TextVerticalAlign.Middle;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        return holder.SceneObject.AddComponent<PopNotification>(p =>
        {
            p.mainPanel = rect.SceneObject;
            p.rectTransform = rect;
            p.icon = icon;
            p.description = text;
        });
    }

    /// <summary>The full-screen loading screen with its picture, tip and spinner.</summary>
    public static LoadingScreen LoadingScreen(SceneObject canvas, IEnumerable<string> tips, IEnumerable<Sprite> pictures, Sprite? spinner = null)
    {
        var holder = Stretched(canvas, "LoadingScreen");
        var main = Stretched(holder.SceneObject, "MainPanel");
        Image(main, Color.Black);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var picture = Image(Stretched(main.SceneObject, "Background"), Color.White);
        var band = Rect(main.SceneObject, "TipBand", new Vector2(0.5f, 0f), new Vector2(1920f, 150f), default, new Vector2(0.5f, 0f));
        Image(band, Shade);
        var tip = Text(band.SceneObject, "Info", "", 34f);
        var icon = Image(Rect(main.SceneObject, "LoadingIcon", new Vector2(1f, 0f), new Vector2(90f, 90f), new Vector2(-110f, 230f),
            new Vector2(0.5f, 0.5f)), Color.White, spinner); // turns about its centre
        return holder.SceneObject.AddComponent<LoadingScreen>(l =>
        {
            l.mainPanel = main.SceneObject;
            l.canvasGroup = group;
            l.background = picture;
            l.info = tip;
            l.loadingIcon = icon;
            l.infos.AddRange(tips);
            l.images.AddRange(pictures);
        });
    }

    static Sprite? spinner;

    /// <summary>The loading spinner: three quarters of a white ring (made once, shared).</summary>
    public static Sprite Spinner()
    {
        if (spinner != null) return spinner;
        const int size = 64;
        var t = new Texture("spinner", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                var on = r is > 20f and < 30f && !(angle > 0f && angle < MathF.PI / 2f); // one quarter left open
                t.SetPixel(x, y, on ? Color.White : Color.Clear);
            }
        return spinner = Sprite.FromTexture(t);
    }

    /// <summary>Sort order of the HUD canvas (the on-screen controls and the HUD texts).</summary>
    public const int MainCanvasOrder = 10;
    /// <summary>Sort order of the panels canvas: over the HUD, under the dialog, notices and loading screen.</summary>
    public const int PanelsCanvasOrder = 15;
    /// <summary>Sort order of the overlay: dialog, notices, loading screen.</summary>
    public const int OverlayCanvasOrder = 20;

    /// <summary>The canvas every full-screen panel lives on (menu, settings, map, store, results…).</summary>
    public static Canvas PanelsCanvas(Scene scene)
    {
        var c = Canvas(scene, "PanelsCanvas", PanelsCanvasOrder);
        c.SceneObject.Layer = GameLayers.UI;
        return c;
    }

    /// <summary>A fading panel; its content goes under <see cref="MenuPanel.mainPanel"/>.</summary>
    public static MenuPanel Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        Panel<MenuPanel>(parent, name, anchor, size, position);

    /// <summary>A fading panel of a screen's own kind (a <see cref="MenuPanel"/> with content of its own), hidden until opened.</summary>
    public static T Panel<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Action<T>? setup = null)
        where T : MenuPanel, new()
    {
        var holder = Stretched(parent, name);
        var r = Rect(holder.SceneObject, "MainPanel", anchor, size, position);
        var group = r.SceneObject.AddComponent<CanvasGroup>();
        return holder.SceneObject.AddComponent<T>(m =>
        {
            m.mainPanel = r.SceneObject;
            m.canvasGroup = group;
            m.mainPanelRectTransform = r;
            setup?.Invoke(m);
        });
    }

    /// <summary>A full-screen fading panel: a shade over everything and a centred body of <paramref name="size"/>.</summary>
    public static T Screen<T>(SceneObject parent, string name, Vector2 size, Action<T>? setup = null) where T : MenuPanel, new()
    {
        var holder = Stretched(parent, name);
        var main = Stretched(holder.SceneObject, "MainPanel");
        Image(main, Shade);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var body = Rect(main.SceneObject, "Body", new Vector2(0.5f, 0.5f), size);
        Image(body, PanelColor);
        return holder.SceneObject.AddComponent<T>(m =>
        {
            m.mainPanel = main.SceneObject;
            m.canvasGroup = group;
            m.mainPanelRectTransform = body;
            setup?.Invoke(m);
        });
    }
}
