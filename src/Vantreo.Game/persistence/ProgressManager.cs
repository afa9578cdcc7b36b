using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Keeps the saved game: collects every <see cref="SaveableEntity"/> of the scene into one map (entity <c>Id</c> →
/// entity map), writes it to "/save.pmd" in the data folder or, for a player signed in when the game was loaded, to the
/// cloud saved game, and hands it back to the entities 1 s after the scene starts.
/// Saves: every explicit <see cref="SaveGame"/>, an automatic one when the player has been free for a check (every
/// 10 s) more than 120 s after the last save, and one on quitting. Nothing is saved before the game is loaded or
/// while the tutorial runs.
/// </summary>
public sealed class ProgressManager : Component
{
    public const string SaveFileName = "/save.pmd";
    public const float AutoSavePeriod = 10f;
    public const float AutoSaveAfter = 120f;
    public const float LoadDelay = 1f;

    /// <summary>The notice after the second failed save in a row; {0} is why the disk refused it.</summary>
    public const string SaveFailedNotice = "The game could not be saved: {0}";
    /// <summary>The notice when a save works again after that.</summary>
    public const string SavedAgainNotice = "The game is saved again.";

    public SaveStatus saveStatus = SaveStatus.Idle;
    public string cloudSaveGameName = "Tenbrook-Vantreo-save";

    /// <summary>The whole saved game in memory: entity <c>Id</c> → entity map. Null until the load has read it.</summary>
    public Dictionary<string, object>? state = new(StringComparer.Ordinal);

    /// <summary>Every entity that takes part in saving, in a fixed order.</summary>
    public List<SaveableEntity> saveable = new();

    public GameManager? GM;

    /// <summary>True once a saved game (or a new game) has been restored. Never false again.</summary>
    public bool loaded;

    /// <summary>Seconds since the last save that got past its guards.</summary>
    public float timeFromLastSave;

    /// <summary>Whether saves go to the cloud until the game is closed; decided by <see cref="LoadGame"/>.</summary>
    public bool isAuthenticated;

    /// <summary>Set when the load failed and the player has been told in a dialog: the loading screen then does not
    /// show its own "failed to load" dialog as well.</summary>
    public bool loadErrorShown;

    // ---- wiring: what the scene gives the save system ----

    /// <summary>The cloud saved games; when null the runtime's <see cref="ISavedGames"/> service, if any.</summary>
    public ISavedGames? savedGames;

    /// <summary>The disk behind the local file (a test puts a failing one here).</summary>
    public ISaveFileSystem? fileSystem;

    /// <summary>The player's mode; when null <c>GM.player.action</c>.</summary>
    public Func<Player.Action>? playerAction;

    /// <summary>Whether the tutorial runs; when null <c>GM.tutorialManager.doTutorial</c>.</summary>
    public Func<bool>? tutorialRunning;

    /// <summary>Seconds since the player's start of the game; when null <c>GM.player.GetPlayTime()</c>.</summary>
    public Func<double>? playTime;

    /// <summary><c>ObjectivesManager.UpdateObjectives()</c>.</summary>
    public Action? updateObjectives;

    /// <summary><c>GameJobsCheck.Check()</c>.</summary>
    public Action? checkJobs;

    /// <summary>Shows a modal dialog; when null the notification dialog of <c>GM.uIManager</c>.</summary>
    public Action<SaveErrorDialog>? showDialog;

    /// <summary>Shows a short notice; when null the pop notification of <c>GM.uIManager</c>.</summary>
    public Action<string>? showNotice;

    /// <summary>The largest saved game written (the reader's own limit; a test lowers it).</summary>
    public int maxSaveBytes = SaveFormat.HeaderSize + SaveFormat.MaxPayload;

    /// <summary>Local saves that failed one after another since the last one that worked.</summary>
    public int failedSavesInRow;

    /// <summary>Quits the game (<c>UIManager.QuitGame()</c>); when null the runtime is asked to quit.</summary>
    public Action? quitGame;

    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    SaveFileStore? store;
    bool cloudSaveQueued;
    bool failureNoticeShown;
    string? encodeError;
    bool retryWrite;

    /// <summary>The local file's path: the data folder followed by "/save.pmd".</summary>
    public string LocalPath => Runtime.DataPath + SaveFileName;

    /// <summary>The last dialog asked for (for the log and for tests).</summary>
    public SaveErrorDialog? LastDialog { get; private set; }

    protected override void OnStart()
    {
        GM ??= GameManager.Instance;
        state = null;
        savedGames ??= Runtime.GetService<ISavedGames>();
        store = new SaveFileStore(LocalPath, fileSystem, utcNow);
        WarnAboutIds();
        Repeat(AutoSaveGame, AutoSavePeriod, AutoSavePeriod);
        Delay(LoadGame, LoadDelay);
    }

    /// <summary>Two entities with one Id would overwrite each other's saved data; an empty Id is a wiring slip.</summary>
    void WarnAboutIds()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in saveable)
        {
            if (e == null) continue;
            if (string.IsNullOrEmpty(e.Id)) Log.Warning($"Saveable entity '{e.Name}' has no Id.");
            else if (!seen.Add(e.Id)) Log.Warning($"Saveable entity Id '{e.Id}' is used more than once ('{e.Name}'); only the last one's data is kept.");
        }
    }

    protected override void OnFrame()
    {
        timeFromLastSave += Time.DeltaTime;
        savedGames?.Update(Time.UnscaledDeltaTime);
    }

    // ---- saving ----

    void AutoSaveGame()
    {
        if (PlayerAction() != Player.Action.None) return;
        if (saveStatus != SaveStatus.Idle) return;
        if (!(timeFromLastSave > AutoSaveAfter || retryWrite)) return;
        if (!loaded) return;
        SaveGame();
    }

    /// <summary>Captures every entity and writes the saved game. Does nothing before the load or during the tutorial.</summary>
    public void SaveGame()
    {
        if (TutorialRunning() || !loaded) return;
        if (isAuthenticated)
        {
            CaptureState();
            if (saveStatus == SaveStatus.Save) cloudSaveQueued = true; // committed after the one under way
            else
            {
                saveStatus = SaveStatus.Save;
                OpenCloudSave();
            }
            timeFromLastSave = 0f;
            return;
        }
        CaptureState();
        if (!SaveFile()) return; // the next automatic check tries again
        timeFromLastSave = 0f;
    }

    /// <summary>Writes the saved game as last captured to the local file, without capturing again.</summary>
    public void SaveToDevice()
    {
        if (!loaded || state == null) return;
        SaveFile();
    }

    void CaptureState()
    {
        state ??= new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entity in saveable)
        {
            if (entity == null || entity.IsDestroyed) continue;
            try { state[entity.Id] = entity.CaptureState(); }
            catch (Exception e) { Log.Exception(e, $"capturing '{entity.Id}'; its earlier saved data is kept"); }
        }
    }

    bool SaveFile()
    {
        var bytes = Serialize();
        var ok = bytes != null && Store.Write(bytes);
        retryWrite = !ok;
        if (ok) saveStatus = SaveStatus.Idle;
        NoteSaveOutcome(ok, bytes == null ? encodeError : Store.LastError);
        return ok;
    }

    // one failure may be a passing hiccup; from the second in a row on the player is told once, and again when it works
    void NoteSaveOutcome(bool ok, string? why)
    {
        if (ok)
        {
            failedSavesInRow = 0;
            if (!failureNoticeShown) return;
            failureNoticeShown = false;
            Notice(SavedAgainNotice);
            return;
        }
        failedSavesInRow++;
        if (failedSavesInRow < 2 || failureNoticeShown) return;
        failureNoticeShown = true;
        Notice(string.Format(System.Globalization.CultureInfo.InvariantCulture, SaveFailedNotice, why ?? "the disk refused it"));
    }

    void Notice(string text)
    {
        Log.Warning(text);
        if (showNotice != null) { showNotice(text); return; }
        GM?.uIManager?.popNotification?.AddNotification(null, text);
    }

    byte[]? Serialize()
    {
        try
        {
            var bytes = CarriedOverEntities.EncodeWithin(state!, LiveIds(), maxSaveBytes);
            encodeError = bytes == null ? "the saved game is too big" : null;
            return bytes;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"The saved game could not be encoded: {e.Message}");
            encodeError = e.Message;
            return null;
        }
    }

    // ---- loading ----

    /// <summary>Reads the saved game (cloud for a signed-in player, else the local file) and restores every entity.</summary>
    public void LoadGame()
    {
        isAuthenticated = savedGames?.IsAuthenticated == true;
        if (isAuthenticated)
        {
            saveStatus = SaveStatus.Load;
            OpenCloudSave();
            return;
        }
        var outcome = Store.Read(out var read);
        if (outcome == SaveLoadOutcome.Unreadable)
        {
            ShowUnreadable();
            return;
        }
        state = read;
        RestoreState();
    }

    /// <summary>Hands the saved game out to the entities (fresh state for those it has nothing for) and marks the game loaded.</summary>
    public void RestoreState()
    {
        state ??= new Dictionary<string, object>(StringComparer.Ordinal);
        var restored = 0;
        foreach (var entity in saveable)
        {
            if (entity == null || entity.IsDestroyed) continue;
            if (state.TryGetValue(entity.Id, out var entry)) { entity.RestoreState(entry); restored++; }
            else entity.LoadbasicItemState();
        }
        // one line for the log file, so a support request shows whether progress came back
        Log.Info(restored > 0 ? $"Saved game loaded: {restored} of {saveable.Count} entities restored." : "New game started.");
        saveStatus = SaveStatus.Idle;
        loaded = true;
        updateObjectives?.Invoke();
        checkJobs?.Invoke();
    }

    void ShowUnreadable()
    {
        loadErrorShown = true;
        saveStatus = SaveStatus.Idle;
        Show(new SaveErrorDialog(SaveErrorDialog.ErrorTitle, SaveErrorDialog.UnreadableText, SaveErrorDialog.CloseTheGame, QuitGame,
            SaveErrorDialog.StartNewGame, StartNewGame));
    }

    /// <summary>The unreadable-save dialog's second choice: a new game, the damaged files kept aside.</summary>
    void StartNewGame()
    {
        if (loaded) return;
        state = new Dictionary<string, object>(StringComparer.Ordinal);
        RestoreState();
    }

    // ---- cloud ----

    void OpenCloudSave() =>
        savedGames!.OpenWithAutomaticConflictResolution(cloudSaveGameName, SavedGameDataSource.ReadCacheOrNetwork,
            SavedGameConflictResolution.UseLongestPlaytime, OnSavedGameOpened);

    void OnSavedGameOpened(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status == SavedGameRequestStatus.Success && game != null)
        {
            if (saveStatus == SaveStatus.Save)
            {
                var bytes = Serialize();
                if (bytes == null)
                {
                    FinishCloudSave(false);
                    return;
                }
                var update = new SavedGameMetadataUpdate(TimeSpan.FromSeconds(Math.Max(PlayTime(), 0d)), "Saved game at " + utcNow().ToString());
                savedGames!.CommitUpdate(game, update, bytes, SaveCallBack);
            }
            else if (saveStatus == SaveStatus.Load)
            {
                savedGames!.ReadBinaryData(game, LoadCallback);
                updateObjectives?.Invoke();
            }
            return;
        }
        if (saveStatus == SaveStatus.Save) Show(CloudError(SaveErrorDialog.SaveFailedText, status));
        else if (saveStatus == SaveStatus.Load) Show(CloudError(SaveErrorDialog.OpenForLoadFailedText, status));
        cloudSaveQueued = false;
        saveStatus = SaveStatus.Idle;
    }

    void SaveCallBack(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success) Show(CloudError(SaveErrorDialog.SaveFailedText, status));
        FinishCloudSave(status == SavedGameRequestStatus.Success);
    }

    void FinishCloudSave(bool ok)
    {
        saveStatus = SaveStatus.Idle;
        if (!cloudSaveQueued) return;
        cloudSaveQueued = false;
        if (!ok) return; // the player has been asked to close the game
        saveStatus = SaveStatus.Save;
        OpenCloudSave();
    }

    void LoadCallback(SavedGameRequestStatus status, byte[] data)
    {
        if (status != SavedGameRequestStatus.Success)
        {
            Show(CloudError(SaveErrorDialog.ReadFailedText, status));
            saveStatus = SaveStatus.Idle;
            loadErrorShown = true;
            return;
        }
        if (data == null || data.Length == 0) state = new Dictionary<string, object>(StringComparer.Ordinal); // never saved to the cloud
        else
        {
            try { state = SaveFormat.Decode(data); }
            catch (SaveFormatException e)
            {
                Log.Warning($"The cloud saved game cannot be read: {e.Message}");
                Store.KeepAside(data);
                ShowUnreadable();
                return;
            }
        }
        RestoreState();
        loaded = true;
    }

    // ---- quitting ----

    protected override void OnApplicationQuit()
    {
        if (loaded && !TutorialRunning() && PlayerAction() == Player.Action.None && (!isAuthenticated || savedGames != null))
            SaveGame();
        // a cloud save still under way is waited for, or the last progress would be lost
        if (isAuthenticated && savedGames != null && savedGames.HasPending) savedGames.CompletePending();
    }

    // ---- dialogs ----

    SaveErrorDialog CloudError(string text, SavedGameRequestStatus status) =>
        new(SaveErrorDialog.ErrorTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, status), SaveErrorDialog.CloseTheGame, QuitGame);

    void Show(SaveErrorDialog dialog)
    {
        LastDialog = dialog;
        Log.Warning($"{dialog.Title}: {dialog.Text.Replace("\n", " ")}");
        if (showDialog != null) { showDialog(dialog); return; }
        var box = GM?.uIManager?.notificationDialog;
        if (box == null) return;
        if (dialog.DeclineText == null) box.AddNotification(dialog.Title, dialog.Text, dialog.ConfirmText, dialog.OnConfirm);
        else box.AddNotification(dialog.Title, dialog.Text, dialog.ConfirmText, dialog.DeclineText, dialog.OnConfirm, dialog.OnDecline);
    }

    IReadOnlySet<string> LiveIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in saveable)
            if (e != null && !string.IsNullOrEmpty(e.Id)) ids.Add(e.Id);
        return ids;
    }

    Player.Action PlayerAction() => playerAction != null ? playerAction() : GM?.player?.action ?? Player.Action.None;

    bool TutorialRunning() => tutorialRunning != null ? tutorialRunning() : GM?.tutorialManager?.doTutorial ?? false;

    double PlayTime() => playTime != null ? playTime() : GM?.player?.GetPlayTime().TotalSeconds ?? 0d;

    void QuitGame()
    {
        if (quitGame != null) quitGame();
        else Runtime.Quit();
    }

    SaveFileStore Store => store ??= new SaveFileStore(LocalPath, fileSystem, utcNow);
}
