namespace Vantreo.Engine;

/// <summary>Sprites addressable by name, for inline text sprites ("&lt;sprite name=money&gt;") and icon look-ups.</summary>
public sealed class SpriteSheet
{
    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite>.AlternateLookup<ReadOnlySpan<char>> spanLookup;
    readonly List<Sprite> ordered = new();

    public SpriteSheet() => spanLookup = byName.GetAlternateLookup<ReadOnlySpan<char>>();

    public IReadOnlyList<Sprite> Sprites => ordered;

    public void Add(Sprite sprite) => Add(sprite.Name, sprite);

    /// <summary>Adds a sprite under a name (an extra name for one picture is fine).</summary>
    public void Add(string name, Sprite sprite)
    {
        if (!byName.ContainsKey(name)) ordered.Add(sprite);
        byName[name] = sprite;
    }

    public Sprite? Get(string name) => byName.GetValueOrDefault(name);

    public Sprite? Get(ReadOnlySpan<char> name) => spanLookup.TryGetValue(name, out var s) ? s : null;

    public Sprite? Get(int index) => (uint)index < (uint)ordered.Count ? ordered[index] : null;

    public bool Contains(string name) => byName.ContainsKey(name);
}
