using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Rebinding on the controls page: a click on an action's key (or pad) button waits for the next key (or pad button)
/// and binds the action to it alone; Esc cancels. A key already used by another action is still bound, with a warning
/// naming the other actions. Every change is written to "bindings.cfg" at once.
/// </summary>
public class KeyRebinder : Component
{
    public const string PressKeyText = "Press a key for {0} (Esc cancels)";
    public const string PressPadText = "Press a pad button for {0} (Esc cancels)";
    public const string ConflictText = "<color=#FFB000>{0} is also bound to: {1}</color>";
    public const string BoundText = "{0}: {1}";
    public const string ResetText = "Every action is back on its default keys.";

    /// <summary>Action pairs that may share a key or button: they are never wanted at the same time
    /// (the pad's East is Back while a panel is open and get in / out otherwise).</summary>
    static readonly (string, string)[] SharedOnPurpose = [("Back", "EnterExit")];

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    /// <summary>The line under the rows: what to press, what was bound, conflicts.</summary>
    public UiText? statusText;
    public string status = "";

    /// <summary>Redraws the rows' key texts after a change.</summary>
    public Action? onChanged;

    InputAction? waiting;
    bool waitingForPad;

    /// <summary>Waiting for a key or button right now.</summary>
    public bool Capturing => waiting != null;

    /// <summary>The frame the last wait ended in (the Esc that cancels it must not also close the panel).</summary>
    public int endedFrame = -1;

    public void BeginKey(InputAction action) => Begin(action, false);

    public void BeginPad(InputAction action) => Begin(action, true);

    void Begin(InputAction action, bool pad)
    {
        waiting = action;
        waitingForPad = pad;
        SetStatus(string.Format(pad ? PressPadText : PressKeyText, Label(action.Name)));
        UiUtilities.Instance?.PlaySound("Click");
    }

    public void Cancel()
    {
        if (waiting == null) return;
        waiting = null;
        endedFrame = Time.FrameCount;
        SetStatus("");
    }

    protected override void OnFrame()
    {
        if (waiting == null) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Cancel();
            return;
        }
        if (!waitingForPad)
        {
            foreach (var k in AllKeys)
                if (k != Key.None && Input.GetKeyDown(k)) { BindKey(waiting, k); return; }
            return;
        }
        for (var p = 0; p < InputState.MaxGamepads; p++)
        {
            var pad = Input.GetGamepad(p);
            if (!pad.Connected) continue;
            foreach (var b in AllButtons)
                if (pad.GetButtonDown(b)) { BindButton(waiting, b); return; }
        }
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="key"/> alone and writes the file; returns the warning, if any.</summary>
    public string BindKey(InputAction action, Key key)
    {
        action.Keys.Clear();
        action.Keys.Add(key);
        return Finish(action, key.ToString(), Conflicts(action, a => a.Keys.Contains(key)));
    }

    public string BindButton(InputAction action, GamepadButton button)
    {
        action.Buttons.Clear();
        action.Buttons.Add(button);
        return Finish(action, "pad " + button, Conflicts(action, a => a.Buttons.Contains(button)));
    }

    /// <summary>Every action back on its default keys and buttons.</summary>
    public void ResetAll()
    {
        Cancel();
        foreach (var a in Input.Bindings.Actions) a.ResetToDefaults();
        Save();
        SetStatus(ResetText);
        onChanged?.Invoke();
    }

    /// <summary>The other actions that share what <paramref name="uses"/> finds, leaving out the pairs shared on purpose.</summary>
    public List<string> Conflicts(InputAction action, Func<InputAction, bool> uses)
    {
        var others = new List<string>();
        foreach (var a in Input.Bindings.Actions)
        {
            if (a == action || !uses(a) || Shared(a.Name, action.Name)) continue;
            others.Add(a.Name);
        }
        return others;
    }

    static bool Shared(string a, string b)
    {
        foreach (var (x, y) in SharedOnPurpose)
            if ((x == a && y == b) || (x == b && y == a)) return true;
        return false;
    }

    string Finish(InputAction action, string what, List<string> conflicts)
    {
        waiting = null;
        endedFrame = Time.FrameCount;
        Save();
        var text = conflicts.Count > 0
            ? string.Format(ConflictText, what, string.Join(", ", conflicts.ConvertAll(Label)))
            : string.Format(BoundText, Label(action.Name), what);
        SetStatus(text);
        onChanged?.Invoke();
        UiUtilities.Instance?.PlaySound("Click");
        return conflicts.Count > 0 ? text : "";
    }

    void Save() => Input.Bindings.Save(Runtime.DataPath);

    void SetStatus(string s)
    {
        status = s;
        if (statusText != null) statusText.Text = s;
    }

    /// <summary>An action's name as the page shows it ("LeftBlinker" → "Left blinker").</summary>
    public static string Label(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c)) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
