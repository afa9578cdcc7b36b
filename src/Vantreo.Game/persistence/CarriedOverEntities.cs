using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Keeps the saved game within what its reader takes. Entries for entities this build does not have (written by another
/// version) are carried over with every save; when they would push the file past the limit, the biggest of them are
/// dropped, with one log line naming them, rather than writing a file the next start would refuse.
/// </summary>
public static class CarriedOverEntities
{
    /// <summary>The whole saved game within <paramref name="maxBytes"/>, after dropping carried-over entries from
    /// <paramref name="state"/> as needed; null (and logged) when the entities of this build alone are too big.</summary>
    public static byte[]? EncodeWithin(Dictionary<string, object> state, IReadOnlySet<string> liveIds, int maxBytes)
    {
        var bytes = SaveFormat.Encode(state);
        if (bytes.Length <= maxBytes) return bytes;

        var carried = new List<(string id, int size)>();
        foreach (var (id, entity) in state)
            if (!liveIds.Contains(id))
                carried.Add((id, SaveFormat.Encode(new Dictionary<string, object>(StringComparer.Ordinal) { [id] = entity }).Length - SaveFormat.HeaderSize));
        carried.Sort(static (a, b) => b.size.CompareTo(a.size));

        var dropped = new List<string>();
        var estimate = bytes.Length;
        foreach (var (id, size) in carried)
        {
            if (estimate <= maxBytes)
            {
                // the estimate leaves out the map headers; check the real size before stopping
                bytes = SaveFormat.Encode(state);
                if (bytes.Length <= maxBytes) break;
                estimate = bytes.Length;
            }
            state.Remove(id);
            dropped.Add(id);
            estimate -= size;
        }
        bytes = SaveFormat.Encode(state);
        if (dropped.Count > 0)
        {
            var named = string.Join(", ", dropped.Take(10)) + (dropped.Count > 10 ? $" and {dropped.Count - 10} more" : "");
            Log.Warning($"The saved game was too big: {dropped.Count} saved entities this version does not use were dropped ({named}).");
        }
        if (bytes.Length <= maxBytes) return bytes;
        Log.Error($"The saved game is {bytes.Length} bytes, more than the {maxBytes} a saved game can hold; it was not written.");
        return null;
    }
}
