using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Marks a scene object whose <see cref="ISaveable"/> components take part in saving. <see cref="Id"/> is the key of
/// the object's data in the saved game: unique in the scene and never changed between versions of the game.
/// </summary>
public sealed class SaveableEntity : Component
{
    public string Id = "";

    /// <summary>A new entity map: component class name → that component's record, in the order the object holds them.</summary>
    public Dictionary<string, object> CaptureState()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var s in Saveables())
            map[ComponentKey(s)] = s.CaptureState();
        return map;
    }

    /// <summary>Hands each component the record stored under its class name; a component without one keeps its scene state.</summary>
    public void RestoreState(object state)
    {
        if (state is not IReadOnlyDictionary<string, object> map)
        {
            Log.Error($"Saved data of '{Id}' is not an entity map; '{Name}' keeps its scene state.");
            return;
        }
        foreach (var s in Saveables())
        {
            if (!map.TryGetValue(ComponentKey(s), out var record)) continue;
            try { s.RestoreState(record); }
            catch (Exception e) { Log.Exception(e, $"restoring {ComponentKey(s)} of '{Id}'"); }
        }
    }

    /// <summary>Puts every saveable component of the object into its fresh-game state.</summary>
    public void LoadbasicItemState()
    {
        foreach (var s in Saveables())
        {
            try { s.LoadBasic(); }
            catch (Exception e) { Log.Exception(e, $"fresh state of {ComponentKey(s)} of '{Id}'"); }
        }
    }

    /// <summary>The key of a component's record inside the entity map: its class name.</summary>
    public static string ComponentKey(ISaveable s) => s.GetType().Name;

    List<ISaveable> Saveables()
    {
        var list = new List<ISaveable>();
        foreach (var c in SceneObject.Components)
            if (c is ISaveable s && !c.IsDestroyed) list.Add(s);
        return list;
    }
}
