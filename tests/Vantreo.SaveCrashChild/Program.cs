using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.SaveCrashChild;

/// <summary>
/// Saves a town-sized game over and over into the given folder, the n-th save holding the number n everywhere, and
/// prints "saved n" after each save is in place. The crash test kills it at random moments.
/// Arguments: FOLDER FIRST [ENTITIES]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out var n)) return 2;
        var entities = args.Length > 2 && int.TryParse(args[2], out var e) ? e : 150;
        Log.ConsoleEnabled = false;
        var store = new SaveFileStore(args[0] + ProgressManager.SaveFileName);
        var output = Console.Out;
        for (; ; n++)
        {
            if (!store.Write(SaveFormat.Encode(State(n, entities)))) return 1;
            output.WriteLine($"saved {n}");
            output.Flush();
        }
    }

    /// <summary>A saved game in which every record carries <paramref name="n"/>.</summary>
    public static Dictionary<string, object> State(int n, int entities)
    {
        var state = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["GameManager"] = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["PlayerStatistics"] = new PlayerStatistics.SaveData { money = n, startTime = DateTime.UtcNow },
                ["GameManagerInfo"] = new SaveData { day = n, jobs = Enumerable.Repeat(n, 40).ToList() },
            },
        };
        for (var i = 0; i < entities; i++)
            state[$"vehicle-{i}"] = new Dictionary<string, object>(StringComparer.Ordinal) { ["VehicleInfo"] = new VehicleInfo.SaveData { fuel = n, owned = true } };
        return state;
    }
}
