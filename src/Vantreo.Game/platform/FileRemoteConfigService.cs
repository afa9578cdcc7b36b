using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Desktop remote configuration: one JSON object of keys read from a local file. The file named by the
/// stored setting "RemoteConfigPath" wins; otherwise "content/remote-config.json" from the game's content.
/// A missing or unreadable file counts as "{}". A key's value may be a JSON object or a string holding one.
/// </summary>
public sealed class FileRemoteConfigService : IRemoteConfigService
{
    public const string DefaultContentPath = "content/remote-config.json";
    public const string PathSetting = "RemoteConfigPath";
    public const int MaxBytes = GuardedFile.ConfigMaxBytes;

    readonly Func<string> readText;
    Dictionary<string, string> values = new(StringComparer.Ordinal);

    public FileRemoteConfigService(Func<string> readText) => this.readText = readText;

    /// <summary>Reads the file named in the settings, else the default content file.</summary>
    public static FileRemoteConfigService FromSettings(StoredSettings settings) => new(() =>
    {
        var path = settings.GetString(PathSetting);
        if (!string.IsNullOrWhiteSpace(path)) return GuardedFile.IsPresent(path) ? GuardedFile.ReadAllText(path, MaxBytes) : "{}";
        return ContentStore.Exists(DefaultContentPath) ? ContentStore.ReadText(DefaultContentPath) : "{}";
    });

    public event Action? FetchCompleted;

    public void FetchConfigs()
    {
        values = Parse();
        FetchCompleted?.Invoke();
    }

    public string GetJson(string key, string defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    Dictionary<string, string> Parse()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try { text = readText(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: could not read the file ({e.Message}); using no remote settings.");
            return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Remote configuration: the file is not a JSON object; using no remote settings.");
                return result;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote configuration: the file is not valid JSON ({e.Message}); using no remote settings.");
        }
        return result;
    }
}
