using System.Text;

namespace Vantreo.Engine;

/// <summary>
/// The player's key bindings. The game registers its actions with default keys in code; <see cref="Load"/> then
/// applies "bindings.cfg" from the data folder and <see cref="Save"/> writes it back. The file has one action per line,
/// <c>name = Key, Key, pad:Button</c>; '#' starts a comment. Lines for actions the game does not know are kept
/// (and written back) with a log line; broken lines are ignored with a log line and the action keeps its defaults.
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "bindings.cfg";
    /// <summary>A longer line is no binding; it is skipped and only its start goes to the log.</summary>
    public const int MaxLineLength = 1024;
    const string PadPrefix = "pad:";

    readonly InputState input;
    readonly List<InputAction> actions = new();
    readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    readonly List<KeyValuePair<string, string>> unknownLines = new();

    internal InputBindings(InputState input) => this.input = input;

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Lines of the file that name actions the game has not registered, kept as written.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> UnknownLines => unknownLines;

    /// <summary>Registers an action with its default keys and buttons; registering a name again returns the first action.</summary>
    public InputAction Register(string name, Key[] keys, GamepadButton[]? buttons = null)
    {
        if (byName.TryGetValue(name, out var existing)) return existing;
        if (!IsValidName(name)) throw new ArgumentException($"'{name}' cannot be an action name (letters, digits, '_', '-', '.' only)", nameof(name));
        var a = new InputAction(input, name, keys, buttons ?? []);
        actions.Add(a);
        byName[name] = a;
        // a file loaded earlier may already carry this action's line
        for (var i = 0; i < unknownLines.Count; i++)
        {
            if (unknownLines[i].Key != name) continue;
            Apply(a, unknownLines[i].Value, 0);
            unknownLines.RemoveAt(i);
            break;
        }
        return a;
    }

    /// <summary>The action by name, or null. Look it up once, not every frame.</summary>
    public InputAction? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Reads "bindings.cfg" from <paramref name="dataFolder"/>. A missing file leaves the defaults. Returns false if the file could not be read.</summary>
    public bool Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!GuardedFile.IsPresent(path)) return true;
        string text;
        try { text = GuardedFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Key bindings: could not read \"{FileName}\" ({e.Message}); using the default keys.");
            return false;
        }
        LoadText(text);
        return true;
    }

    /// <summary>Applies bindings text (the file's contents).</summary>
    public void LoadText(string text)
    {
        unknownLines.Clear();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            if (raw.Length > MaxLineLength)
            {
                Log.Warning($"Key bindings: line {lineNo} of \"{FileName}\" is {raw.Length} characters long and was ignored: {raw[..40]}…");
                continue;
            }
            var line = raw.TrimEnd('\r');
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            var name = eq < 0 ? "" : line[..eq].Trim();
            if (eq < 0 || !IsValidName(name))
            {
                Log.Warning($"Key bindings: line {lineNo} of \"{FileName}\" is not 'action = keys' and was ignored: {raw.Trim()}");
                continue;
            }
            var value = line[(eq + 1)..].Trim();
            if (byName.TryGetValue(name, out var action)) Apply(action, value, lineNo);
            else
            {
                Log.Info($"Key bindings: line {lineNo} of \"{FileName}\" names an unknown action '{name}'; it is kept as written.");
                unknownLines.Add(new KeyValuePair<string, string>(name, value));
            }
        }
    }

    /// <summary>Writes all registered actions and the kept unknown lines to "bindings.cfg". Returns false (and logs) on failure.</summary>
    public bool Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataFolder);
            GuardedFile.WriteNew(tmp, new UTF8Encoding(false).GetBytes(ToText()), durable: false);
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Key bindings: could not write \"{FileName}\" ({e.Message}).");
            try { File.Delete(tmp); } catch (Exception) { /* nothing left to tidy */ }
            return false;
        }
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("# Vantreo key bindings: action = keys and pad buttons (pad:South, pad:RightTrigger …), separated by commas.\n");
        sb.Append("# Key names: A…Z, Alpha0…Alpha9, Space, Enter, Escape, Tab, Left, Right, Up, Down, LeftShift, F1…F12, Keypad0…\n");
        foreach (var a in actions)
        {
            sb.Append(a.Name).Append(" = ");
            var first = true;
            foreach (var k in a.Keys) { if (!first) sb.Append(", "); sb.Append(k); first = false; }
            foreach (var b in a.Buttons) { if (!first) sb.Append(", "); sb.Append(PadPrefix).Append(b); first = false; }
            sb.Append('\n');
        }
        foreach (var (name, value) in unknownLines) sb.Append(name).Append(" = ").Append(value).Append('\n');
        return sb.ToString();
    }

    void Apply(InputAction action, string value, int lineNo)
    {
        var keys = new List<Key>();
        var buttons = new List<GamepadButton>();
        foreach (var part in value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
            {
                var b = part[PadPrefix.Length..].Trim();
                if (IsDefinedName<GamepadButton>(b, out var button)) { buttons.Add(button); continue; }
            }
            else if (IsDefinedName<Key>(part, out var key) && key != Key.None) { keys.Add(key); continue; }
            Log.Warning($"Key bindings: line {lineNo} of \"{FileName}\" has an unknown key '{part}'; '{action.Name}' keeps its keys.");
            return;
        }
        if (keys.Count == 0 && buttons.Count == 0)
        {
            // an action nobody can press would lock the player out of it (getting out of a car, say)
            Log.Warning($"Key bindings: line {lineNo} of \"{FileName}\" gives '{action.Name}' no keys; it keeps its keys.");
            return;
        }
        action.Keys.Clear();
        action.Keys.AddRange(keys);
        action.Buttons.Clear();
        action.Buttons.AddRange(buttons);
    }

    static bool IsDefinedName<T>(string s, out T value) where T : struct, Enum =>
        Enum.TryParse(s, true, out value) && !char.IsDigit(s[0]) && s[0] != '-' && Enum.IsDefined(value);

    static bool IsValidName(string name)
    {
        if (name.Length == 0) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '.') return false;
        return true;
    }

    internal void Update()
    {
        for (var i = 0; i < actions.Count; i++) actions[i].Update();
    }

    internal void EndFrame() { }
}
