/*
 * Builds the demo's whole interface in one pass: a screen canvas with a wallet box and an event
 * panel, then a separate world-space canvas for the job sign. Box makes tinted containers and Text
 * makes labels, and Build parents the results to one another and overrides rects or colours where
 * the helper defaults don't fit. Nothing is kept after Build returns, so the balance, the clock
 * and the job rows are fixed text. Positions in the event panel are hand-placed against its 520 by
 * 760 size, so changing that size means rechecking them.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Demo;

/// <summary>The demo's interface: wallet and clock, an event panel with rich text, a slider, a button and a job list, and a sign in the world.</summary>
public static class DemoHud
{
    static readonly Color panel = new(0.06f, 0.07f, 0.1f, 0.78f);
    static readonly Color accent = new(1f, 0.78f, 0.18f);

    public static void Build(Scene scene, Vector3 signPosition)
    {
        var canvas = scene.CreateObject("HUD").AddComponent<Canvas>();
        var root = canvas.SceneObject;

        // wallet and clock, top left
        var wallet = Box(scene, root, "Wallet", new Vector2(0f, 1f), new Vector2(420f, 120f), new Vector2(30f, -30f), new Vector2(0f, 1f));
        Text(scene, wallet, "Balance", "<sprite name=money> <b>12.450</b>\n<size=26><color=#9fb3c8>Day 3</color>  <b>19:42</b></size>", 40f, TextAlign.Left, 18f);

        // event panel, right
        var side = Box(scene, root, "Event panel", new Vector2(1f, 0.5f), new Vector2(520f, 760f), new Vector2(-30f, 0f), new Vector2(1f, 0.5f));
        // Text first stretches the title over the whole panel with a 24 inset; the anchor, pivot
        // and size lines below replace that with a strip along the top edge.
        var title = Text(scene, side, "Title", "<b>DRIFT CHALLENGE</b>", 44f, TextAlign.Left, 24f);
        title.Rect.AnchorMin = new Vector2(0f, 1f);
        title.Rect.AnchorMax = new Vector2(1f, 1f);
        title.Rect.Pivot = new Vector2(0.5f, 1f);
        // With anchors at both sides the width is relative to the parent: 520 - 48 leaves 472, or
        // 24 of margin on each side.
        title.Rect.SizeDelta = new Vector2(-48f, 60f);
        title.Rect.AnchoredPosition = new Vector2(0f, -20f);
        title.Color = accent;
        var body = Text(scene, side, "Description",
            "Hold the slide round the junction.\n<color=#ffd24a>Reward</color>  <s>1.500</s>  <b>3.000</b> <sprite name=money>\n<i>Best: 41.220 points</i>", 28f, TextAlign.Left, 24f);
        body.Rect.AnchorMin = new Vector2(0f, 1f);
        body.Rect.AnchorMax = new Vector2(1f, 1f);
        body.Rect.Pivot = new Vector2(0.5f, 1f);
        body.Rect.SizeDelta = new Vector2(-48f, 130f);
        // The title ends 20 + 60 = 80 below the top, so starting at 86 leaves a gap of 6.
        body.Rect.AnchoredPosition = new Vector2(0f, -86f);

        // slider
        Text(scene, side, "Traffic label", "Traffic", 26f, TextAlign.Left, 0f, new Vector2(24f, -236f), new Vector2(200f, 34f));
        var sliderObj = scene.CreateObject("Traffic slider", side);
        var sr = sliderObj.AddComponent<UiRect>();
        // The pivot is at mid-height, so y -253 lines the track up with the middle of its label:
        // 236 + 34 / 2 = 253.
        sr.Place(new Vector2(0f, 1f), new Vector2(300f, 16f), new Vector2(190f, -253f), new Vector2(0f, 0.5f));
        sliderObj.AddComponent<UiImage>().Color = new Color(1f, 1f, 1f, 0.18f);
        var fill = scene.CreateObject("Fill", sliderObj).AddComponent<UiRect>();
        fill.Stretch();
        fill.SceneObject.AddComponent<UiImage>().Color = accent;
        var handle = scene.CreateObject("Handle", sliderObj).AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(34f, 34f);
        handle.SceneObject.AddComponent<UiImage>().Color = Color.White;
        var slider = sliderObj.AddComponent<UiSlider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.65f;

        // job list in a scroll view
        var viewObj = scene.CreateObject("Jobs", side);
        var view = viewObj.AddComponent<UiRect>();
        view.AnchorMin = new Vector2(0f, 0f);
        view.AnchorMax = new Vector2(1f, 1f);
        // The 130 at the bottom clears the start button, whose top is at 28 + 84 = 112; the 290 at
        // the top clears the slider handle, which ends at 270.
        view.Stretch(24f, 130f, 24f, 290f);
        viewObj.AddComponent<UiImage>().Color = new Color(1f, 1f, 1f, 0.05f);
        // Clips the rows to the view, since the content is taller than the space left for it: 464
        // against 760 - 130 - 290 = 340.
        viewObj.AddComponent<UiMask>();
        var contentObj = scene.CreateObject("Content", viewObj);
        var content = contentObj.AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // The 8 must match the number of jobs. The last row starts at 8 + 7 * 58 = 414 and is 50
        // high, so it ends exactly at the content height of 464.
        content.SizeDelta = new Vector2(0f, 8 * 58f);
        string[] jobs = ["Courier  <color=#8fd18f>+900</color>", "Aggregate  <color=#8fd18f>+1.400</color>", "Timber  <color=#8fd18f>+1.750</color>", "Fuel  <color=#8fd18f>+2.100</color>",
            "Towing  <color=#8fd18f>+1.200</color>", "Resupply  <color=#8fd18f>+1.600</color>", "Waste  <color=#8fd18f>+1.050</color>", "Time attack  <color=#ffd24a>race</color>"];
        for (var i = 0; i < jobs.Length; i++)
        {
            var row = Text(scene, contentObj, $"Row {i}", $"<sprite name=job> {jobs[i]}", 28f, TextAlign.Left, 0f, new Vector2(14f, -8f - i * 58f), new Vector2(440f, 50f));
            row.Color = new Color(0.92f, 0.94f, 0.97f);
        }
        var scroll = viewObj.AddComponent<UiScrollView>();
        scroll.Content = content;

        // start button
        var buttonObj = scene.CreateObject("Start", side);
        var br = buttonObj.AddComponent<UiRect>();
        br.Place(new Vector2(0.5f, 0f), new Vector2(472f, 84f), new Vector2(0f, 28f), new Vector2(0.5f, 0f));
        buttonObj.AddComponent<UiImage>().Color = accent;
        buttonObj.AddComponent<UiButton>();
        var label = Text(scene, buttonObj, "Label", "<b>START</b>", 40f, TextAlign.Center, 0f);
        label.VerticalAlign = TextVerticalAlign.Middle;
        label.Color = new Color(0.1f, 0.08f, 0.02f);

        // a sign in the world above the job marker
        var signObj = scene.CreateObject("Job sign");
        signObj.Transform.Position = signPosition;
        var sign = signObj.AddComponent<Canvas>();
        sign.RenderMode = CanvasRenderMode.World;
        sign.WorldSize = new Vector2(5f, 1.5f);
        // Keeps the 5 to 1.5 ratio of WorldSize, giving 80 canvas units per world unit on both
        // axes, so the text isn't stretched.
        sign.RootRect.SizeDelta = new Vector2(400f, 120f);
        signObj.AddComponent<UiImage>().Color = panel;
        var st = Text(scene, signObj, "Sign text", "<b>COURIER</b>\n<size=30><color=#ffd24a>+900</color></size>", 44f, TextAlign.Center, 6f);
        st.VerticalAlign = TextVerticalAlign.Middle;
    }

    static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, size, position, pivot);
        o.AddComponent<UiImage>().Color = panel;
        return o;
    }

    /// <summary>
    /// Has two layouts: without topLeft the text fills its parent less inset and boxSize is
    /// ignored; with topLeft it becomes a fixed box and inset is ignored.
    /// </summary>
    static UiText Text(Scene scene, SceneObject parent, string name, string text, float size, TextAlign align, float inset, Vector2? topLeft = null, Vector2? boxSize = null)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        // Anchor and pivot are both the parent's top left corner, so a negative y moves the box
        // down.
        if (topLeft is Vector2 p) r.Place(new Vector2(0f, 1f), boxSize ?? new Vector2(200f, 40f), p, new Vector2(0f, 1f));
        else r.Stretch(inset, inset, inset, inset);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        // White is only the starting colour; callers that want another set it on the returned
        // text.
        t.Color = Color.White;
        return t;
    }
}
