using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The building blocks of the settings pages: a labelled row, a row of choice buttons, a slider with its value, an
/// on/off switch and a left/right picker. Rows are laid out on a 1420 × 700 page in two columns of 680.
/// </summary>
public static class SettingsControls
{
    public const float ColumnWidth = 660f, ColumnGap = 60f, WideWidth = ColumnWidth * 2f + ColumnGap, RowHeight = 84f, LabelWidth = 290f;
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Color Track = new(1f, 1f, 1f, 0.18f);

    /// <summary>A row at (<paramref name="column"/>, <paramref name="row"/>) with its label; controls go right of the label.
    /// A wide row spans both columns.</summary>
    public static (UiRect row, UiText label) Row(SceneObject page, string name, string label, int column, float row, bool wide = false)
    {
        var r = UiPanels.Rect(page, name, TopLeft, new Vector2(wide ? WideWidth : ColumnWidth, RowHeight - 10f),
            new Vector2(20f + column * (ColumnWidth + ColumnGap), -10f - row * RowHeight), new Vector2(0f, 1f));
        var labelRect = UiPanels.Rect(r.SceneObject, "Label", new Vector2(0f, 0.5f), new Vector2(LabelWidth, RowHeight - 10f), Vector2.Zero, new Vector2(0f, 0.5f));
        var text = UiPanels.Text(labelRect.SceneObject, "Text", label, 30f, TextAlign.Left);
        // a label with its value grows: it shrinks to fit the row rather than wrapping
        text.Wrap = false;
        text.AutoSize = true;
        text.MaxFontSize = 30f;
        text.MinFontSize = 18f;
        return (r, text);
    }

    /// <summary>Buttons side by side right of the label, one per choice; <paramref name="pick"/> gets the index.</summary>
    public static List<KestButton> Choices(UiRect row, string[] names, Action<int> pick)
    {
        var list = new List<KestButton>();
        var width = MathF.Min((row.SizeDelta.X - LabelWidth - 10f) / names.Length, 240f);
        for (var i = 0; i < names.Length; i++)
        {
            var index = i;
            var b = UiPanels.LabelButton(row.SceneObject, names[i], names[i], new Vector2(0f, 0.5f), new Vector2(width - 12f, 60f),
                new Vector2(LabelWidth + width * i + 6f, 0f), () => pick(index), second: true, fontSize: 28f);
            Shrinking(b);
            list.Add(b);
        }
        return list;
    }

    /// <summary>A button label that shrinks to fit rather than wrapping.</summary>
    public static void Shrinking(KestButton b, float max = 28f)
    {
        var t = b.SceneObject.GetComponentInChildren<UiText>(true);
        if (t == null) return;
        t.Wrap = false;
        t.AutoSize = true;
        t.MaxFontSize = max;
        t.MinFontSize = 14f;
        t.Rect.Stretch(6f, 0f, 6f, 0f);
    }

    /// <summary>A slider right of the label; <paramref name="changed"/> gets each new value.</summary>
    public static UiSlider Slider(UiRect row, float min, float max, bool whole, Action<float> changed)
    {
        var width = ColumnWidth - LabelWidth - 30f;
        var r = UiPanels.Rect(row.SceneObject, "Slider", new Vector2(0f, 0.5f), new Vector2(width, 40f), new Vector2(LabelWidth + 10f, 0f));
        UiPanels.Image(r, Track);
        var fill = UiPanels.Stretched(r.SceneObject, "Fill");
        UiPanels.Image(fill, UiPanels.ButtonColor).RaycastTarget = false;
        var handleArea = UiPanels.Stretched(r.SceneObject, "Handle area");
        var handle = UiPanels.Rect(handleArea.SceneObject, "Handle", new Vector2(0f, 0.5f), new Vector2(30f, 56f));
        UiPanels.Image(handle, Color.White).RaycastTarget = false;
        var slider = r.SceneObject.AddComponent<UiSlider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
            s.WholeNumbers = whole;
        });
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.ValueChanged += changed;
        // the handle keeps its own width whatever the anchors say
        handle.SizeDelta = new Vector2(30f, 16f);
        return slider;
    }

    /// <summary>An on/off switch right of the label showing "On" or "Off"; <paramref name="changed"/> gets the new state.</summary>
    public static Switch OnOff(UiRect row, Func<bool> read, Action<bool> changed)
    {
        var s = new Switch(read);
        s.button = UiPanels.LabelButton(row.SceneObject, "Switch", "", new Vector2(0f, 0.5f), new Vector2(180f, 60f),
            new Vector2(LabelWidth + 6f, 0f), () =>
            {
                changed(!read());
                s.Show();
            }, second: true, fontSize: 28f);
        s.label = s.button.SceneObject.GetComponentInChildren<UiText>(true);
        s.Show();
        return s;
    }

    public sealed class Switch(Func<bool> read)
    {
        public KestButton? button;
        public UiText? label;

        public void Show()
        {
            var on = read();
            if (label != null) label.Text = on ? "On" : "Off";
            if (button != null) button.State = on ? KestButtonState.Highlight : KestButtonState.Normal;
        }
    }

    /// <summary>"&lt;" value "&gt;" right of the label; <paramref name="step"/> gets -1 or +1.</summary>
    public static UiText Picker(UiRect row, Action<int> step)
    {
        var width = ColumnWidth - LabelWidth - 10f;
        UiPanels.LabelButton(row.SceneObject, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(70f, 60f), new Vector2(LabelWidth + 6f, 0f), () => step(-1), second: true);
        UiPanels.LabelButton(row.SceneObject, "Next", ">", new Vector2(0f, 0.5f), new Vector2(70f, 60f), new Vector2(LabelWidth + width - 70f, 0f), () => step(1), second: true);
        var r = UiPanels.Rect(row.SceneObject, "Value", new Vector2(0f, 0.5f), new Vector2(width - 160f, 60f), new Vector2(LabelWidth + 80f, 0f));
        return UiPanels.Text(r.SceneObject, "Text", "", 30f);
    }

    /// <summary>A text right of the label (values, notes).</summary>
    public static UiText Value(UiRect row, float fontSize = 28f)
    {
        var width = ColumnWidth - LabelWidth - 10f;
        var r = UiPanels.Rect(row.SceneObject, "Value", new Vector2(0f, 0.5f), new Vector2(width, RowHeight - 10f), new Vector2(LabelWidth, 0f));
        return UiPanels.Text(r.SceneObject, "Text", "", fontSize, TextAlign.Left);
    }
}
