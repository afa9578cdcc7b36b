using System.Text;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Appends every engine log message to "GameLog.txt" in the persistent data folder, for the whole run of the game (its
/// object is kept across scene changes). The file is kept small: past <see cref="MaxBytes"/> it becomes "GameLog.1.txt"
/// (replacing the one before) and a new file starts. A write that fails is dropped quietly and never logged, so the log
/// cannot feed itself.
/// </summary>
public class PlayerLog : Component
{
    public const string FileName = "GameLog.txt";
    public const string OldFileName = "GameLog.1.txt";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    /// <summary>A message (or stack text) longer than this is cut, so one runaway line cannot fill the file.</summary>
    public const int MaxMessageLength = 8 * 1024;

    public static PlayerLog? Instance;

    public string logFilePath = "";

    /// <summary>Size at which the file is moved aside.</summary>
    public long MaxBytes = DefaultMaxBytes;

    /// <summary>Writes that failed (the messages are lost).</summary>
    public int failedWrites;

    long length = -1;
    Log.Handler? handler;
    readonly StringBuilder entry = new();

    protected override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance.handler != null)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        if (SceneObject.Transform.Parent == null) Runtime.KeepAcrossScenes(SceneObject);
        logFilePath = Path.Combine(Runtime.DataPath, FileName);
        handler = Write;
        Log.MessageLogged += handler;
    }

    protected override void OnDestroyed() => Stop();

    protected override void OnApplicationQuit() => Stop();

    void Stop()
    {
        if (handler != null) Log.MessageLogged -= handler;
        handler = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>The name written in front of a message of this type.</summary>
    public static string TypeName(LogType type) => type switch
    {
        LogType.Info => "Log",
        LogType.Warning => "Warning",
        LogType.Error => "Error",
        _ => "Exception",
    };

    void Write(LogType type, string? message, string? stackText)
    {
        entry.Clear();
        entry.Append(TypeName(type)).Append(": ");
        AppendCut(message ?? "Null Reference");
        entry.Append('\n');
        AppendCut(stackText ?? "");
        entry.Append('\n');
        var bytes = Encoding.UTF8.GetBytes(entry.ToString());
        try
        {
            if (length < 0) length = File.Exists(logFilePath) && !GuardedFile.IsLink(logFilePath) ? new FileInfo(logFilePath).Length : 0;
            if (length > 0 && length + bytes.Length > MaxBytes)
            {
                File.Move(logFilePath, Path.Combine(Path.GetDirectoryName(logFilePath) ?? "", OldFileName), overwrite: true);
                length = 0;
            }
            // a link in the log's place is replaced by a file of its own, never written through
            using (var f = GuardedFile.OpenAppend(logFilePath))
                f.Write(bytes);
            length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // nothing is logged here: a log line about the log would come straight back
            failedWrites++;
            length = -1;
        }
    }

    void AppendCut(string text)
    {
        if (text.Length <= MaxMessageLength) { entry.Append(text); return; }
        entry.Append(text, 0, MaxMessageLength).Append("… (").Append(text.Length - MaxMessageLength).Append(" more characters)");
    }
}
