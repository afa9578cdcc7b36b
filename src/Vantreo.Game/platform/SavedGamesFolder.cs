/*
 * Keeps each saved game as a pair of files, name.data and name.meta, and answers open, read and
 * commit requests from them. A request only counts itself and queues a closure; the checks, the
 * file work and the callback run later, when Update or CompletePending takes that closure off the
 * front of the queue. Callers open first, because reads and commits refuse metadata that is not
 * marked open. Extra versions lie beside the pair as name~1, name~2 and so on until an open merges
 * them into it. The planting and Stored members skip the queue and touch the files at once.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The desktop's stand-in for cloud saved games: each saved game is a data file and a metadata file in a folder of its
/// own, apart from the local save. Tests (and a developer) can make it slow (<see cref="delay"/> seconds per request),
/// make a kind of request fail with a chosen status, sign the player out, or plant a second version of a saved game to
/// see the conflict resolved. Work is done when a request finishes, on the main thread, in request order.
/// </summary>
public sealed partial class SavedGamesFolder : ISavedGames
{
    readonly string folder;
    /// <summary>
    /// Requests in the order they were made, each with its seconds left and the work that ends in
    /// its callback.
    /// </summary>
    readonly List<(float remaining, Action finish)> pending = new();

    public SavedGamesFolder(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
    }

    /// <summary>Whether the player counts as signed in; off until the sign-in says otherwise.</summary>
    public bool signedIn;

    /// <summary>Seconds each request takes before its callback.</summary>
    public float delay;

    /// <summary>
    /// Looked at when a request finishes, so a change made while it waits still applies. The
    /// sign-in and name checks come first: a signed-out player gets AuthenticationError whatever is
    /// set here.
    /// </summary>
    public SavedGameRequestStatus openStatus = SavedGameRequestStatus.Success;
    public SavedGameRequestStatus readStatus = SavedGameRequestStatus.Success;
    public SavedGameRequestStatus commitStatus = SavedGameRequestStatus.Success;

    /// <summary>
    /// Raised when a request is made, so refused and failed requests count too.
    /// </summary>
    public int openCount, readCount, commitCount;

    public string Folder => folder;
    public bool IsAuthenticated => signedIn;
    public bool HasPending => pending.Count > 0;

    public void OpenWithAutomaticConflictResolution(string name, SavedGameDataSource source, SavedGameConflictResolution strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        openCount++;
        Enqueue(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!ValidName(name)) { callback(SavedGameRequestStatus.BadInputError, null); return; }
            if (openStatus != SavedGameRequestStatus.Success) { callback(openStatus, null); return; }
            // Resolve returns metadata marked as not open; the copy made here carries the mark
            // that reads and commits demand.
            try { callback(SavedGameRequestStatus.Success, Resolve(name, strategy) with { IsOpen = true }); }
            catch (IOException e)
            {
                Log.Error($"Cloud stand-in could not open '{name}': {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> callback)
    {
        readCount++;
        Enqueue(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, []); return; }
            // Metadata from StoredMetadata is not marked open, so passing it here gives
            // BadInputError.
            if (!game.IsOpen || !ValidName(game.Name)) { callback(SavedGameRequestStatus.BadInputError, []); return; }
            if (readStatus != SavedGameRequestStatus.Success) { callback(readStatus, []); return; }
            try
            {
                var path = DataPath(game.Name);
                // A name that was opened but never committed has no data file; that is a success
                // with an empty array, not an error.
                callback(SavedGameRequestStatus.Success, GuardedFile.IsPresent(path) ? ReadData(path) : []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cloud stand-in could not read '{game.Name}': {e.Message}");
                callback(SavedGameRequestStatus.InternalError, []);
            }
        });
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        commitCount++;
        // The write happens when the request finishes, so the bytes are copied now and the caller
        // may reuse its array meanwhile.
        var copy = data.ToArray();
        Enqueue(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!game.IsOpen || !ValidName(game.Name)) { callback(SavedGameRequestStatus.BadInputError, null); return; }
            if (commitStatus != SavedGameRequestStatus.Success) { callback(commitStatus, null); return; }
            try
            {
                // A null item in the update falls back to the metadata the caller passed in, not
                // to what is on disk. The result stays marked open, so it can serve for another
                // commit.
                var meta = new SavedGameMetadata(game.Name, update.PlayedTime ?? game.TotalTimePlayed,
                    update.Description ?? game.Description, DateTime.UtcNow, true);
                WriteVersion(game.Name, copy, meta);
                callback(SavedGameRequestStatus.Success, meta);
            }
            catch (IOException e)
            {
                Log.Error($"Cloud stand-in could not commit '{game.Name}': {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    public void Update(float deltaSeconds)
    {
        if (pending.Count == 0) return;
        // A NaN step would turn every remaining time into NaN, which never compares as finished. A
        // bad step counts as zero, and requests already due still finish.
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        // requests finish in order: a later one waits for the one before it
        for (var i = 0; i < pending.Count; i++) pending[i] = (pending[i].remaining - deltaSeconds, pending[i].finish);
        while (pending.Count > 0 && pending[0].remaining <= 0f) FinishFirst();
    }

    public void CompletePending()
    {
        // Ignores the time left. Callbacks may queue further requests, which are finished here
        // too; the limit of 1000 ends the loop if they keep queueing more.
        for (var guard = 0; pending.Count > 0 && guard < 1000; guard++) FinishFirst();
    }

    // ---- what a test plants and reads ----

    /// <summary>The data of the current version ([] when there is none).</summary>
    public byte[] StoredData(string name) => File.Exists(DataPath(name)) ? File.ReadAllBytes(DataPath(name)) : [];

    /// <summary>The metadata of the current version, null when there is none.</summary>
    public SavedGameMetadata? StoredMetadata(string name) => ReadMeta(MetaPath(name), name);

    /// <summary>Plants the current version of a saved game.</summary>
    public void Plant(string name, byte[] data, TimeSpan played, string description = "") =>
        WriteVersion(name, data, new SavedGameMetadata(name, played, description, DateTime.UtcNow, false));

    /// <summary>Plants a second version, as another device would leave it; the next open resolves the conflict.</summary>
    public void PlantConflict(string name, byte[] data, TimeSpan played, string description = "")
    {
        // Takes the first free number: with name~1.data present, the new version becomes name~2.
        var n = 1;
        while (File.Exists(ConflictPath(name, n) + ".data")) n++;
        var basePath = ConflictPath(name, n);
        AtomicWrite(basePath + ".data", data);
        AtomicWrite(basePath + ".meta", Encoding.UTF8.GetBytes(MetaText(new SavedGameMetadata(name, played, description, DateTime.UtcNow, false))));
    }

    // ---- inside ----

    void Enqueue(Action finish) => pending.Add((Math.Max(delay, 0f), finish));

    /// <summary>
    /// The entry leaves the queue before its work runs, so a callback can queue new requests behind
    /// the others, and HasPending is already false during the last one.
    /// </summary>
    void FinishFirst()
    {
        var (_, finish) = pending[0];
        pending.RemoveAt(0);
        finish();
    }

    /// <summary>
    /// Picks the winning version and leaves a single one on disk. With no conflict files nothing is
    /// written, and an unknown name yields fresh metadata with zero played time.
    /// </summary>
    SavedGameMetadata Resolve(string name, SavedGameConflictResolution strategy)
    {
        var current = ReadMeta(MetaPath(name), name);
        // The name check refuses "~", so a valid name's pattern cannot pick up the files of
        // another valid name.
        var conflicts = Directory.GetFiles(folder, name + "~*.meta");
        if (conflicts.Length == 0)
            return current ?? new SavedGameMetadata(name, TimeSpan.Zero, "", DateTime.UtcNow, false);
        // every version is a candidate; the winner becomes the current version and the others are dropped
        var bestMeta = current;
        string? bestBase = current == null ? null : Path.Combine(folder, name);
        foreach (var metaPath in conflicts)
        {
            var meta = ReadMeta(metaPath, name);
            if (meta == null) continue;
            // Better is strict, so a tie keeps the version already held. Under UseLongestPlaytime,
            // a current version of 30 minutes beats a conflict of 30 but loses to one of 31.
            if (bestMeta == null || Better(meta, bestMeta, strategy))
            {
                bestMeta = meta;
                bestBase = metaPath[..^".meta".Length];
            }
        }
        // Only a winner from the conflict files needs copying. This comes before the deletes, so a
        // failed write throws while the conflict files are still there for the next open.
        if (bestBase != null && bestBase != Path.Combine(folder, name))
        {
            var data = GuardedFile.IsPresent(bestBase + ".data") ? ReadData(bestBase + ".data") : [];
            WriteVersion(name, data, bestMeta!);
        }
        foreach (var metaPath in conflicts)
        {
            File.Delete(metaPath);
            var dataPath = metaPath[..^".meta".Length] + ".data";
            if (File.Exists(dataPath)) File.Delete(dataPath);
        }
        return bestMeta ?? new SavedGameMetadata(name, TimeSpan.Zero, "", DateTime.UtcNow, false);
    }

    static bool Better(SavedGameMetadata a, SavedGameMetadata b, SavedGameConflictResolution strategy) =>
        strategy == SavedGameConflictResolution.UseLongestPlaytime
            ? a.TotalTimePlayed > b.TotalTimePlayed
            : a.LastModifiedTimestamp > b.LastModifiedTimestamp;

    void WriteVersion(string name, byte[] data, SavedGameMetadata meta)
    {
        AtomicWrite(DataPath(name), data);
        AtomicWrite(MetaPath(name), Encoding.UTF8.GetBytes(MetaText(meta)));
    }

    /// <summary>
    /// Three lines: played ticks, modified UTC ticks, description. Ninety minutes is written as
    /// 54000000000. Line breaks in the description become spaces, keeping it on one line.
    /// </summary>
    static string MetaText(SavedGameMetadata m) => string.Join('\n',
        m.TotalTimePlayed.Ticks.ToString(CultureInfo.InvariantCulture),
        m.LastModifiedTimestamp.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture),
        m.Description.ReplaceLineEndings(" "));

    /// <summary>
    /// Null means there is no file. An unreadable or damaged one still yields a version, with zero
    /// played time and the earliest date, so it loses to any version with real play or a real date
    /// but can win when it is alone.
    /// </summary>
    static SavedGameMetadata? ReadMeta(string path, string name)
    {
        if (!GuardedFile.IsPresent(path)) return null;
        string text;
        try { text = GuardedFile.ReadAllText(path, 64 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud stand-in metadata {path} cannot be read ({e.Message}); the version counts as unplayed.");
            return new SavedGameMetadata(name, TimeSpan.Zero, "", DateTime.MinValue, false);
        }
        var lines = text.Split('\n', 3);
        // The description may be missing, the two numbers may not. The tick range is checked
        // because the DateTime constructor throws outside it.
        if (lines.Length < 2
            || !long.TryParse(lines[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var played) || played < 0
            || !long.TryParse(lines[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var modified)
            || modified < DateTime.MinValue.Ticks || modified > DateTime.MaxValue.Ticks)
        {
            Log.Warning($"Cloud stand-in metadata {path} is damaged; the version counts as unplayed.");
            return new SavedGameMetadata(name, TimeSpan.Zero, "", DateTime.MinValue, false);
        }
        return new SavedGameMetadata(name, TimeSpan.FromTicks(played), lines.Length > 2 ? lines[2] : "",
            new DateTime(modified, DateTimeKind.Utc), false);
    }

    /// <summary>
    /// Writes beside the target and then moves over it, so a write that fails midway leaves the old
    /// file whole. The ".tmp" ending keeps leftovers out of the conflict search.
    /// </summary>
    static void AtomicWrite(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        GuardedFile.WriteNew(tmp, bytes, durable: true);
        File.Move(tmp, path, true);
    }

    // the same limit the local saved game has
    static byte[] ReadData(string path) => GuardedFile.ReadAllBytes(path, SaveFormat.HeaderSize + SaveFormat.MaxPayload);

    string DataPath(string name) => Path.Combine(folder, name + ".data");
    string MetaPath(string name) => Path.Combine(folder, name + ".meta");
    string ConflictPath(string name, int n) => Path.Combine(folder, $"{name}~{n}");

    /// <summary>
    /// Names become file names, so separators and a leading dot are refused: "slot_1" passes,
    /// "../x" and "a~1" do not.
    /// </summary>
    static bool ValidName(string name) => name.Length is > 0 and <= 100 && NamePattern().IsMatch(name);

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]*$")]
    private static partial Regex NamePattern();
}
