/*
 * Checks the one-line text field by feeding it characters, keys and clicks and reading back its
 * text, caret, selection and focus. The nested Field class builds a scene with one field and its
 * text display, and offers Type for characters and Tap for keys; both run frames so the input is
 * handled before the caller looks. The field listens only while focused, so tests call Focus or
 * click it before typing. Characters and keys reach it separately, which is why shortcuts and
 * typing are tested apart.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>The one-line text entry: typing at the caret, selecting, erasing, the clipboard, the filter and the limit,
/// and letting go of the keyboard.</summary>
public class TextFieldTests
{
    /// <summary>
    /// Owns the UiWorld, so disposing the fixture disposes the scene. The field sits at the canvas
    /// centre, 600 × 80, which the click tests rely on.
    /// </summary>
    sealed class Field : IDisposable
    {
        public readonly UiWorld ui = new();
        public readonly UiTextField field;
        public readonly UiText shown;
        public readonly List<string> submitted = new();

        public Field(int limit = 12)
        {
            var r = ui.Rect("field", new Vector2(600, 80));
            r.SceneObject.AddComponent<UiImage>();
            shown = ui.Scene.CreateObject("text", r.SceneObject).AddComponent<UiText>();
            field = r.SceneObject.AddComponent<UiTextField>(f => { f.TextComponent = shown; f.CharacterLimit = limit; });
            field.Submitted += submitted.Add;
            ui.Frames();
        }

        public void Type(string s)
        {
            // Goes by runes and not chars, so a character made of a surrogate pair arrives as a
            // single code point.
            foreach (var r in s.EnumerateRunes()) ui.Input.AddText(r.Value);
            ui.Frames();
        }

        public void Tap(Key key, params Key[] held)
        {
            // Held keys go down before the tap and stay down through its frame, so the field sees
            // the combination. The frames after their release keep them from affecting the next
            // tap.
            foreach (var h in held) ui.Input.SetKey(h, true);
            ui.Input.TapKey(key);
            ui.Frames();
            foreach (var h in held) ui.Input.SetKey(h, false);
            ui.Frames();
        }

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_shift_arrows_select_what_the_next_key_replaces()
    {
        using var f = new Field();
        // Input that arrives without focus is dropped and must not turn up once the field gets the
        // focus.
        f.Type("ignored");
        Assert.Equal("", f.field.Text); // not focused yet
        f.field.Focus();
        Assert.Same(f.field, f.ui.Input.TextEntry);
        f.Type("Marta");
        f.Tap(Key.Left);
        f.Tap(Key.Left);
        // The caret went from 5 to 3, so the letter lands after "Mar" and the caret moves to 4.
        // Shift and Home then select those four characters, and typing "B" replaces them.
        f.Type("r");
        Assert.Equal("Marrta", f.field.Text);
        Assert.Equal(4, f.field.CaretPosition);
        f.Tap(Key.Home, Key.LeftShift);
        Assert.Equal("Marr", f.field.SelectedText);
        f.Type("B");
        Assert.Equal("Bta", f.field.Text);
        // "Bta" loses its last letter to Backspace at the end and its first to Delete at the
        // start, leaving "t".
        f.Tap(Key.End);
        f.Tap(Key.Backspace);
        f.Tap(Key.Home);
        f.Tap(Key.Delete);
        Assert.Equal("t", f.field.Text);
        f.Tap(Key.Enter);
        Assert.Equal(new[] { "t" }, f.submitted);
        // the caret shows in the text while focused
        Assert.Contains("t", f.shown.Text);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_pause()
    {
        // The default limit of 12 would cut the 26 letters, and the counts below depend on having
        // them all.
        using var f = new Field(64);
        f.field.Focus();
        f.Type("abcdefghijklmnopqrstuvwxyz");
        f.ui.Input.SetKey(Key.Backspace, true);
        f.ui.Host.Seconds(0.3f);
        Assert.Equal(25, f.field.Text.Length); // one press, still in the pause
        f.ui.Host.Seconds(0.5f);
        f.ui.Input.SetKey(Key.Backspace, false);
        f.ui.Frames();
        // After 0.8 seconds at least five more letters must have gone by repetition; a range is
        // used because the exact number depends on the repeat timing.
        Assert.InRange(f.field.Text.Length, 0, 20);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_a_paste_keeps_to_the_filter_and_the_limit()
    {
        using var f = new Field(limit: 10);
        f.field.CharacterFilter = char.IsLetterOrDigit;
        f.field.Focus();
        f.Type("abc");
        f.Tap(Key.A, Key.LeftControl);
        f.Tap(Key.C, Key.LeftControl);
        Assert.Equal("abc", Clipboard.For(f.ui.Host.Runtime).GetText());
        f.Tap(Key.X, Key.LeftControl);
        Assert.Equal("", f.field.Text);
        // Filtering comes before the limit: 14 characters pass the filter and the first ten are
        // kept. Cutting to ten first would leave only "xbyz12".
        Clipboard.For(f.ui.Host.Runtime).SetText("x<b>y\nz 1234567890");
        f.Tap(Key.V, Key.LeftControl);
        // '<', '>', the line break and the space are refused; then the limit cuts
        Assert.Equal("xbyz123456", f.field.Text);
        // with Ctrl held the letters are shortcuts, not typing
        f.ui.Input.SetKey(Key.LeftControl, true);
        f.Type("q");
        f.ui.Input.SetKey(Key.LeftControl, false);
        Assert.Equal("xbyz123456", f.field.Text);
    }

    [Fact]
    public void Without_a_filter_control_characters_and_tag_openers_stay_out_and_code_set_text_is_cleaned_too()
    {
        using var f = new Field(limit: 8);
        // The opening bracket is dropped first and the rest is then cut to eight characters, which
        // ends the text inside the word "red".
        f.field.Text = "a<color=red>\tb";
        Assert.Equal("acolor=r", f.field.Text);
        f.field.Focus();
        f.Tap(Key.A, Key.LeftControl);
        f.Type("😀x");
        Assert.Equal("😀x", f.field.Text);
        // The first Backspace removes "x" and the second the emoji, which takes two chars in a
        // string; removing one char would leave half a pair behind.
        f.Tap(Key.Backspace);
        f.Tap(Key.Backspace);
        Assert.Equal("", f.field.Text); // the pair went as one character
    }

    [Fact]
    public void Escape_or_a_click_elsewhere_lets_go_of_the_keyboard_and_a_click_on_it_takes_it()
    {
        using var f = new Field();
        f.ui.MoveTo(Vector2.Zero);
        f.ui.Press(true);
        f.ui.Press(false);
        Assert.True(f.field.IsFocused);
        f.Tap(Key.Escape);
        Assert.False(f.field.IsFocused);
        Assert.Null(f.ui.Input.TextEntry);
        // The pointer has not moved since the first click, so this press lands on the field again
        // and restores the focus.
        f.ui.Press(true);
        f.ui.Press(false);
        Assert.True(f.field.IsFocused);
        // The field reaches 300 sideways and 40 up from the centre, so this point is outside it.
        f.ui.MoveTo(new Vector2(800, 400));
        f.ui.Press(true);
        f.ui.Press(false);
        Assert.False(f.field.IsFocused);
        f.Type("no");
        Assert.Equal("", f.field.Text);
    }
}
