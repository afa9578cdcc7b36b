using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The authored tutorial ("content/progression/tutorial.json"): the 17 tasks with their icon names, descriptions and
/// highlight targets, and the ids of the places and the van it leads through. Names are checked at load: an unknown
/// icon or target is logged, and the step runs without it (no icon, a control that is never highlighted).
/// </summary>
public sealed class TutorialData
{
    public const string ContentPath = "content/progression/tutorial.json";
    public const int StepCount = 17;

    public static readonly string[] Icons = ["garage", "race", "tuningGarage", "gasStation", "utilityGarage", "job", "house", "houseRented"];
    public static readonly string[] Targets =
        ["actionButton", "enterExitButton", "mapButton", "eventStart", "eventClose", "nosBuy", "dialogConfirm", "houseBuy", "houseRent", "storeDrive"];

    public sealed class Task
    {
        public string icon = "";
        public string description = "";
        public List<string> targets = new();
    }

    public string race = "", tuningGarage = "", gasStation = "", utilityGarage = "", vehicleStore = "", job = "", secondHouse = "", utilityVehicle = "";
    public List<Task> tasks = new();

    /// <summary>The tutorial from the game's content; with no readable file an empty task list (logged), which ends the tutorial at once.</summary>
    public static TutorialData Load()
    {
        try { return Parse(ContentStore.ReadText(ContentPath)); }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            Log.Error($"Tutorial data: {ContentPath} can't be read: {e.Message}");
            return new TutorialData();
        }
    }

    public static TutorialData Parse(string json)
    {
        var d = JsonSerializer.Deserialize<TutorialData>(json, TownData.Json) ?? new TutorialData();
        d.tasks ??= new List<Task>();
        if (d.tasks.Count != StepCount) Log.Error($"Tutorial data: {d.tasks.Count} tasks where the tutorial has {StepCount} steps.");
        for (var i = 0; i < d.tasks.Count; i++)
        {
            var t = d.tasks[i] ??= new Task();
            t.description ??= "";
            t.targets ??= new List<string>();
            if (!Icons.Contains(t.icon))
            {
                Log.Error($"Tutorial data: task {i} has an unknown icon '{t.icon}'.");
                t.icon = "";
            }
            // a target dropped would shift the indices the step picks by: an unknown name stays as a control never found
            foreach (var name in t.targets)
                if (!Targets.Contains(name)) Log.Error($"Tutorial data: task {i} has an unknown target '{name}'.");
        }
        return d;
    }
}
