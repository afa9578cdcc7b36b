/*
 * Builds the small headless town in which the save tests run. SaveScene makes a host, three
 * objects with saveable entities, and a ProgressManager whose links to the rest of the game are
 * delegates that count calls, collect dialogs or return fields a test can set. The Fakes hand over
 * and take back the game's own record types, so the files have the real layout. A test that needs
 * a certain save writes it to SavePath before calling Loaded, because loading happens only while
 * the host runs.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>Saveable stand-ins named like the game's components (the saved game keys records by class name).</summary>
static class Fakes
{
    public sealed class PropertyInfo : Component, ISaveable
    {
        public bool owned, alwaysOwned;
        /// <summary>
        /// These tell the two ways of starting apart: RestoreState raises the first, LoadBasic the
        /// second.
        /// </summary>
        public int restored, freshStarts;

        public object CaptureState() => new Vantreo.Game.PropertyInfo.SaveData { owned = owned };

        public void RestoreState(object state)
        {
            restored++;
            // Uses the game's own rule for ownership instead of copying the saved flag, so that
            // alwaysOwned has its say.
            owned = Vantreo.Game.PropertyInfo.RestoredOwned(((Vantreo.Game.PropertyInfo.SaveData)state).owned, alwaysOwned);
        }

        public void LoadBasic()
        {
            freshStarts++;
            owned = alwaysOwned;
        }

        public void GetResources() { }
    }

    public sealed class HouseInfo : Component, ISaveable
    {
        public bool owned, home;
        public float rentFrom;
        public int restored, freshStarts;

        public object CaptureState() => new Vantreo.Game.HouseInfo.SaveData { owned = owned, home = home, timeSinceIsRented = rentFrom };

        public void RestoreState(object state)
        {
            restored++;
            var s = (Vantreo.Game.HouseInfo.SaveData)state;
            owned = s.owned;
            home = s.home;
            rentFrom = s.timeSinceIsRented;
        }

        public void LoadBasic()
        {
            freshStarts++;
            // Without a save the house starts as owned and as home, whereas a property starts
            // owned only if it is alwaysOwned.
            owned = home = true;
        }

        public void GetResources() { }
    }
}

/// <summary>A town with a progress manager, one house (house + property records) and two properties.</summary>
sealed class SaveScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ProgressManager pm;
    public readonly Fakes.HouseInfo house;
    public readonly Fakes.PropertyInfo houseLot;
    public readonly Fakes.PropertyInfo shop, garage;
    public readonly List<SaveErrorDialog> dialogs = new();
    public int quits, objectiveUpdates, jobChecks;
    /// <summary>
    /// The delegates read this and tutorial when they are called, so a test can change them after
    /// the scene is built.
    /// </summary>
    public Player.Action action = Player.Action.None;
    public bool tutorial;
    public readonly string dataPath;
    /// <summary>
    /// True only if the scene made the folder itself. A folder passed in is left alone by Dispose,
    /// so a second scene can load what the first one saved.
    /// </summary>
    readonly bool ownsFolder;

    public SaveScene(string? dataPath = null, ISavedGames? cloud = null, ISaveFileSystem? files = null, float frameTime = 0.05f)
    {
        Log.ConsoleEnabled = Environment.GetEnvironmentVariable("SAVE_TEST_LOG") == "1";
        ownsFolder = dataPath == null;
        this.dataPath = dataPath ?? DataFolder.CreateThrowaway("vantreo-save");
        host = new HeadlessHost(frameTime, dataPath: this.dataPath, keepDataFolder: true);
        var scene = host.Runtime.CreateScene("town");

        var houseObj = scene.CreateObject("House 1");
        houseObj.AddComponent<SaveableEntity>(e => e.Id = "house-1");
        house = houseObj.AddComponent<Fakes.HouseInfo>();
        // Sits on the same object as the house, so house-1 stores two records under one id.
        houseLot = houseObj.AddComponent<Fakes.PropertyInfo>();

        var shopObj = scene.CreateObject("Shop");
        shopObj.AddComponent<SaveableEntity>(e => e.Id = "property-shop");
        // The shop is always owned and the garage is not, which gives a test both kinds.
        shop = shopObj.AddComponent<Fakes.PropertyInfo>(p => p.alwaysOwned = true);

        var garageObj = scene.CreateObject("Garage");
        garageObj.AddComponent<SaveableEntity>(e => e.Id = "property-garage");
        garage = garageObj.AddComponent<Fakes.PropertyInfo>();

        var pmObj = scene.CreateObject("ProgressManager");
        pm = pmObj.AddComponent<ProgressManager>(p =>
        {
            // The manager gets its entities from this list, so the three objects have to be
            // created first.
            p.saveable = [houseObj.GetComponent<SaveableEntity>()!, shopObj.GetComponent<SaveableEntity>()!, garageObj.GetComponent<SaveableEntity>()!];
            p.savedGames = cloud;
            p.fileSystem = files;
            p.playerAction = () => action;
            p.tutorialRunning = () => tutorial;
            p.playTime = () => 3600;
            p.updateObjectives = () => objectiveUpdates++;
            p.checkJobs = () => jobChecks++;
            p.showDialog = dialogs.Add;
            p.quitGame = () => quits++;
            p.utcNow = () => new DateTime(2026, 12, 23, 10, 15, 30, DateTimeKind.Utc);
        });
    }

    public string SavePath => dataPath + "/save.pmd";

    /// <summary>Runs until the load has happened (1 s after the start).</summary>
    public SaveScene Loaded()
    {
        // The limit of 3 s leaves room above the 1 s the load takes to begin.
        host.Until("game loaded", () => pm.loaded, 3f);
        return this;
    }

    public Dictionary<string, object> SavedFile() => SaveFormat.Decode(File.ReadAllBytes(SavePath));

    public void Dispose()
    {
        // The host goes first, so the scene no longer runs when its folder is deleted.
        host.Dispose();
        if (ownsFolder)
        {
            // A folder that cannot be removed is left behind, so that cleaning up does not fail a
            // test that passed.
            try { Directory.Delete(dataPath, true); }
            catch (IOException) { }
        }
    }
}
