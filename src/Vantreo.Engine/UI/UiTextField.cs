using System.Text;

namespace Vantreo.Engine;

/// <summary>
/// A one-line text entry. A click gives it the keyboard; typed characters go in at the caret, replacing the
/// selection. Left / Right / Home / End move the caret (with Shift they select), Ctrl+A selects all, Backspace and
/// Delete erase (held, they repeat), Ctrl+C / Ctrl+X / Ctrl+V copy, cut and paste through the runtime's clipboard,
/// Enter submits and Escape or a click elsewhere lets go of the keyboard. Characters the filter refuses, control
/// characters and anything past <see cref="CharacterLimit"/> are dropped, typed or pasted. The text shows in
/// <see cref="TextComponent"/> with a blinking caret and the selection in <see cref="SelectionColor"/>;
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class UiTextField : UiSelectable, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    const float RepeatDelay = 0.45f, RepeatInterval = 0.04f, BlinkPeriod = 1f;

    string text = "";
    int caret, anchor;
    Key repeatKey;
    float repeatTimer, blink;
    bool clickedThisFrame;
    readonly StringBuilder shown = new();
    string? shownFor;
    int shownCaret = -1, shownAnchor = -1;
    bool shownCaretOn, shownFocus;

    public UiText? TextComponent { get; set; }
    public UiText? Placeholder { get; set; }
    public int CharacterLimit { get; set; } = 64;
    /// <summary>Which characters may go in. The display is rich text, so by default '&lt;' (which could start a tag) is refused.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }
    public Color SelectionColor { get; set; } = new(1f, 0.84f, 0.3f);

    /// <summary>The text changed (typing, erasing, cutting, pasting).</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Enter was pressed while the field had the keyboard.</summary>
    public event Action<string>? Submitted;

    public bool IsFocused { get; private set; }
    public int CaretPosition => caret;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);
    public string SelectedText => text.Substring(SelectionStart, SelectionLength);

    /// <summary>The text; set from code it is filtered and cut to the limit, the caret goes to its end, no change is raised.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = Clean(value ?? "", CharacterLimit);
            caret = anchor = text.Length;
            shownFor = null;
        }
    }

    public void Focus()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        Input.TextEntry = this;
        blink = 0f;
        shownFor = null;
    }

    public void Blur()
    {
        IsFocused = false;
        if (Input.TextEntry == this) Input.TextEntry = null;
        repeatKey = Key.None;
        anchor = caret;
        shownFor = null;
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    public void OnPointerDown(PointerEvent e)
    {
        clickedThisFrame = true;
        if (!IsFocused) Focus();
        // without glyph picking the caret goes to the end, as most name fields want
        caret = anchor = text.Length;
        blink = 0f;
    }

    public void OnPointerEnter(PointerEvent e) => IsPointerOver = true;

    public void OnPointerExit(PointerEvent e) => IsPointerOver = false;

    protected internal override void OnFrame()
    {
        if (IsFocused && !IsInteractable()) Blur();
        if (IsFocused)
        {
            // a click anywhere else lets go of the keyboard
            if (!clickedThisFrame && !IsPointerOver && Input.GetMouseButtonDown(MouseButton.Left)) Blur();
            else ReadKeys(Time.UnscaledDeltaTime);
        }
        clickedThisFrame = false;
        Show();
    }

    void ReadKeys(float dt)
    {
        var input = Input;
        // a modifier tapped together with its key within one frame still counts as held
        var ctrl = Held(input, Key.LeftControl) || Held(input, Key.RightControl) || Held(input, Key.LeftSuper) || Held(input, Key.RightSuper);
        var shift = Held(input, Key.LeftShift) || Held(input, Key.RightShift);
        if (input.GetKeyDown(Key.Escape))
        {
            Blur();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Submitted?.Invoke(text);
            return;
        }
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A)) SelectAll();
            if (input.GetKeyDown(Key.C) && SelectionLength > 0) Clipboard.For(Runtime).SetText(SelectedText);
            if (input.GetKeyDown(Key.X) && SelectionLength > 0)
            {
                Clipboard.For(Runtime).SetText(SelectedText);
                Insert("");
            }
            if (input.GetKeyDown(Key.V)) Insert(Clipboard.For(Runtime).GetText());
        }
        else if (input.InputString.Length > 0) Insert(input.InputString);

        if (Repeats(input, Key.Backspace, dt)) Erase(-1);
        if (Repeats(input, Key.Delete, dt)) Erase(1);
        if (Repeats(input, Key.Left, dt)) Move(caret - (caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1), shift);
        if (Repeats(input, Key.Right, dt)) Move(caret + (caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1), shift);
        if (input.GetKeyDown(Key.Home)) Move(0, shift);
        if (input.GetKeyDown(Key.End)) Move(text.Length, shift);
        blink += dt;
    }

    static bool Held(InputState input, Key key) => input.GetKey(key) || input.GetKeyDown(key);

    // a press acts at once; held past the delay it acts again at the repeat rate
    bool Repeats(InputState input, Key key, float dt)
    {
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            return true;
        }
        if (repeatKey != key) return false;
        if (!input.GetKey(key))
        {
            repeatKey = Key.None;
            return false;
        }
        repeatTimer -= dt;
        if (repeatTimer > 0f) return false;
        repeatTimer += RepeatInterval;
        return true;
    }

    void Move(int to, bool select)
    {
        if (!select && SelectionLength > 0 && to != 0 && to != text.Length)
        {
            // an arrow without Shift drops the selection at its near end
            to = to < caret ? SelectionStart : SelectionStart + SelectionLength;
        }
        caret = Math.Clamp(to, 0, text.Length);
        if (!select) anchor = caret;
        blink = 0f;
    }

    void Erase(int direction)
    {
        if (SelectionLength > 0)
        {
            Insert("");
            return;
        }
        int at, count;
        if (direction < 0)
        {
            if (caret == 0) return;
            // a surrogate pair goes as one character
            count = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
            at = caret - count;
        }
        else
        {
            if (caret >= text.Length) return;
            count = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
            at = caret;
        }
        text = text.Remove(at, count);
        caret = anchor = at;
        blink = 0f;
        ValueChanged?.Invoke(text);
    }

    /// <summary>Puts <paramref name="s"/> in place of the selection (or at the caret), as far as the filter and the limit allow.</summary>
    public void Insert(string s)
    {
        var start = SelectionStart;
        var rest = text.Remove(start, SelectionLength);
        var room = Math.Max(0, CharacterLimit - rest.Length);
        var add = Clean(s, room);
        if (add.Length == 0 && SelectionLength == 0) return;
        text = rest.Insert(start, add);
        caret = anchor = start + add.Length;
        blink = 0f;
        ValueChanged?.Invoke(text);
    }

    string Clean(string s, int room)
    {
        if (room <= 0 || s.Length == 0) return "";
        var sb = new StringBuilder(Math.Min(s.Length, room));
        for (var i = 0; i < s.Length && sb.Length < room; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c))
            {
                // whole pairs only, and only when both halves fit
                if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) && sb.Length + 2 <= room && Allowed(c)) sb.Append(c).Append(s[i + 1]);
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c) || !Allowed(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    bool Allowed(char c) => !char.IsControl(c) && (CharacterFilter?.Invoke(c) ?? c != '<');

    void Show()
    {
        var caretOn = IsFocused && blink % BlinkPeriod < BlinkPeriod * 0.5f;
        if (Placeholder != null)
        {
            var empty = text.Length == 0;
            if (Placeholder.Enabled != empty) Placeholder.Enabled = empty;
        }
        if (TextComponent == null) return;
        // rebuilt only when something it shows changed
        if (ReferenceEquals(shownFor, text) && shownCaret == caret && shownAnchor == anchor && shownCaretOn == caretOn && shownFocus == IsFocused) return;
        shownFor = text;
        shownCaret = caret;
        shownAnchor = anchor;
        shownCaretOn = caretOn;
        shownFocus = IsFocused;
        shown.Clear();
        var selStart = IsFocused ? SelectionStart : 0;
        var selEnd = IsFocused ? SelectionStart + SelectionLength : 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == caret && IsFocused) shown.Append(caretOn ? '|' : ' ');
            if (i == selStart && selEnd > selStart) shown.Append("<color=#").Append(Hex(SelectionColor)).Append("><u>");
            if (i == selEnd && selEnd > selStart) shown.Append("</u></color>");
            if (i < text.Length) shown.Append(text[i]);
        }
        TextComponent.Text = shown.ToString();
    }

    static string Hex(Color c) =>
        ((int)(Math.Clamp(c.R, 0f, 1f) * 255f)).ToString("X2") + ((int)(Math.Clamp(c.G, 0f, 1f) * 255f)).ToString("X2") + ((int)(Math.Clamp(c.B, 0f, 1f) * 255f)).ToString("X2");

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }
}
