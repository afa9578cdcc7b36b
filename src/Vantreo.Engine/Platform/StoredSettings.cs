/*
 * Holds settings as strings in one dictionary, filled from the file once, in the constructor. The
 * typed getters parse that text on every call, and the setters format their value and pass it
 * through one private method that checks the key. Changes and deletions stay in memory until Save
 * rewrites the whole file. I/O and access errors while loading or saving are logged, not thrown,
 * so the values in memory stay usable.
 */
using System.Globalization;
using System.Text;

namespace Vantreo.Engine;

/// <summary>
/// A small key-value store kept as "settings.cfg" (one <c>key=value</c> per line) in the data folder.
/// Changes are written when <see cref="Save"/> is called, through a temporary file and a rename.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.cfg";
    /// <summary>Longer lines are not settings this game wrote.</summary>
    public const int MaxLineLength = 4096;
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when no folder was given: nothing is loaded and Save does nothing.
    /// </summary>
    readonly string? path;

    public StoredSettings(string? folder)
    {
        if (folder == null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    /// <summary>
    /// Text such as "NaN" parses as a float, so the finite check is what turns it into the
    /// fallback.
    /// </summary>
    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key) => values.Remove(key);

    void Set(string key, string value)
    {
        // Load splits at the first '=', so key "a=b" with value "1" would come back as key "a"
        // with value "b=1".
        if (string.IsNullOrEmpty(key) || key.AsSpan().IndexOfAny('=', '\n', '\r') >= 0)
            throw new ArgumentException($"'{key}' cannot be a settings key", nameof(key));
        values[key] = value.Replace("\r", "").Replace("\n", "\\n");
    }

    public void Save()
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var sb = new StringBuilder();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.Append(k).Append('=').Append(v).Append('\n');
            var tmp = path + ".tmp";
            GuardedFile.WriteNew(tmp, Encoding.UTF8.GetBytes(sb.ToString()), durable: false);
            // The old file is replaced only after the new text is fully written, so a failed write
            // leaves it in place.
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings not saved to {path}: {e.Message}");
        }
    }

    void Load()
    {
        try
        {
            // A missing file is normal on a first run; reading it would throw and log an error.
            if (!GuardedFile.IsPresent(path!)) return;
            var skipped = 0;
            foreach (var line in GuardedFile.ReadAllText(path!).Split('\n'))
            {
                if (line.Length > MaxLineLength) { skipped++; continue; }
                var eq = line.IndexOf('=');
                // Skips lines with no '=' (-1) or an empty key (0), including the empty piece
                // after the final line break.
                if (eq <= 0) continue;
                // A repeated key keeps its last value, and "a=b=c" gives "a" the value "b=c".
                values[line[..eq]] = line[(eq + 1)..].TrimEnd('\r');
            }
            if (skipped > 0) Log.Warning($"Settings: {skipped} line(s) of {FileName} longer than {MaxLineLength} characters were ignored.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings not read from {path}: {e.Message}");
        }
    }
}
