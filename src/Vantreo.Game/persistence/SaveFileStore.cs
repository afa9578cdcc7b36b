using System.Globalization;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The local saved game: "save.pmd" and the previous good save "save.pmd.bak" beside it.
/// A write goes to "save.pmd.tmp", is flushed to the disk and then atomically replaces the main file, which becomes the
/// backup; a write that fails leaves both files as they were. A read checks the whole file and falls back to the backup;
/// an unreadable file is renamed aside ("save.pmd.corrupt-&lt;UTC time&gt;") rather than deleted or overwritten.
/// </summary>
public sealed class SaveFileStore
{
    readonly ISaveFileSystem files;
    readonly Func<DateTime> utcNow;

    public SaveFileStore(string mainPath, ISaveFileSystem? files = null, Func<DateTime>? utcNow = null)
    {
        MainPath = mainPath;
        this.files = files ?? SaveFileSystem.Instance;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string MainPath { get; }
    public string BackupPath => MainPath + ".bak";
    public string TempPath => MainPath + ".tmp";

    /// <summary>Why the last <see cref="Write"/> failed (the disk's own words), null after one that worked.</summary>
    public string? LastError { get; private set; }

    /// <summary>Writes a whole saved game. False (and logged) when the disk refused it; the files are then unchanged.</summary>
    public bool Write(byte[] bytes)
    {
        if (bytes.Length > SaveFormat.HeaderSize + SaveFormat.MaxPayload)
        {
            // the reader would refuse it at the next start; the files on the disk stay the better choice
            Log.Error($"The game could not be saved to {MainPath}: the saved game is {bytes.Length} bytes, more than a saved game can hold.");
            LastError = "the saved game is too big";
            return false;
        }
        // a folder left as the temporary file would fail every save; it goes aside like an unreadable save
        if (files.Exists(TempPath) && !files.IsFile(TempPath)) KeepAside(TempPath);
        try { files.WriteDurable(TempPath, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The game could not be saved to {TempPath}: {e.Message}");
            LastError = e.Message;
            TryDelete(TempPath);
            return false;
        }
        try
        {
            if (files.Exists(MainPath)) files.Replace(TempPath, MainPath, BackupPath);
            else files.Move(TempPath, MainPath);
            LastError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The game could not be saved to {MainPath}: {e.Message}");
            LastError = e.Message;
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>Reads the saved game, the backup when the main file is unreadable. <paramref name="state"/> is the
    /// fully checked saved game (empty for <see cref="SaveLoadOutcome.Fresh"/>, null for <see cref="SaveLoadOutcome.Unreadable"/>).</summary>
    public SaveLoadOutcome Read(out Dictionary<string, object>? state)
    {
        var hasMain = files.Exists(MainPath);
        var hasBackup = files.Exists(BackupPath);
        state = null;
        if (!hasMain && !hasBackup)
        {
            state = new Dictionary<string, object>(StringComparer.Ordinal);
            return SaveLoadOutcome.Fresh;
        }
        if (hasMain && TryRead(MainPath, out state))
        {
            // a folder as the backup would make every later save fail at the replace
            if (hasBackup && !files.IsFile(BackupPath)) KeepAside(BackupPath);
            return SaveLoadOutcome.Loaded;
        }
        if (hasBackup && TryRead(BackupPath, out state))
        {
            Log.Warning($"The saved game was read from its backup {BackupPath}.");
            // the damaged file goes aside, so the next save does not push it over the good backup
            if (hasMain) KeepAside(MainPath);
            return SaveLoadOutcome.LoadedFromBackup;
        }
        if (hasMain) KeepAside(MainPath);
        if (hasBackup) KeepAside(BackupPath);
        state = null;
        return SaveLoadOutcome.Unreadable;
    }

    /// <summary>Keeps unreadable saved bytes (a damaged cloud save, say) beside the local file for a later look.</summary>
    public string? KeepAside(byte[] bytes)
    {
        var path = AsidePath(MainPath);
        try
        {
            files.WriteDurable(path, bytes);
            Log.Warning($"Unreadable saved data kept as {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unreadable saved data could not be kept as {path}: {e.Message}");
            return null;
        }
    }

    bool TryRead(string path, out Dictionary<string, object>? state)
    {
        state = null;
        try
        {
            state = SaveFormat.Decode(files.ReadAll(path, SaveFormat.HeaderSize + SaveFormat.MaxPayload));
            return true;
        }
        catch (SaveFormatException e) { Log.Warning($"The saved game {path} cannot be read: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The saved game {path} cannot be read: {e.Message}"); }
        return false;
    }

    void KeepAside(string path)
    {
        var aside = AsidePath(path);
        try
        {
            files.Move(path, aside);
            Log.Warning($"The unreadable saved game {path} was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable saved game {path} could not be kept aside: {e.Message}");
        }
    }

    string AsidePath(string path)
    {
        var stamp = utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var i = 1; files.Exists(aside); i++) aside = $"{path}.corrupt-{stamp}-{i}";
        return aside;
    }

    void TryDelete(string path)
    {
        try { if (files.Exists(path)) files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove {path}: {e.Message}"); }
    }
}
