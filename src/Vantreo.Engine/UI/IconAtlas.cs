namespace Vantreo.Engine;

/// <summary>
/// An icon atlas painted in code: named painters the application registers (with aliases), drawn into one texture
/// the first time the sprites are asked for and again after a registration changes them; addressable by name (inline
/// text sprites "&lt;sprite name=NAME&gt;", notices, markers). <see cref="UiSystem.Sprites"/> uses it unless replaced.
/// </summary>
public static class IconAtlas
{
    public const int CellSize = 96;
    const int Columns = 8;

    static readonly List<(string Name, Action<IconPainter> Draw)> icons = new();
    static readonly List<(string Alias, string Name)> aliases = new();

    /// <summary>Goes up with every registration, so a generated sheet knows it is out of date.</summary>
    public static int Version { get; private set; }

    /// <summary>Adds a painted icon, or replaces the painter of that name.</summary>
    public static void Register(string name, Action<IconPainter> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
        var at = icons.FindIndex(i => i.Name == name);
        if (at >= 0) icons[at] = (name, draw);
        else icons.Add((name, draw));
        Version++;
    }

    /// <summary>A second name for a registered icon.</summary>
    public static void Alias(string alias, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(alias);
        ArgumentException.ThrowIfNullOrEmpty(name);
        aliases.RemoveAll(a => a.Alias == alias);
        aliases.Add((alias, name));
        Version++;
    }

    /// <summary>Names of the drawn icons (aliases not included).</summary>
    public static IEnumerable<string> Names => icons.Select(i => i.Name);

    /// <summary>Draws every registered icon into a new texture and returns the sheet of sprites (empty when none are registered).</summary>
    public static SpriteSheet Generate()
    {
        var sheet = new SpriteSheet();
        if (icons.Count == 0) return sheet;
        var rows = (icons.Count + Columns - 1) / Columns;
        var tex = new Texture("icon-atlas", Columns * CellSize, rows * CellSize) { Filter = TextureFilter.Bilinear };
        for (var i = 0; i < icons.Count; i++)
        {
            var x = i % Columns * CellSize;
            var y = i / Columns * CellSize;
            try { icons[i].Draw(new IconPainter(tex, x, y, CellSize)); }
            catch (Exception e) { Log.Exception(e, $"drawing icon '{icons[i].Name}'"); }
            sheet.Add(new Sprite(icons[i].Name, tex, new Rect(x, y, CellSize, CellSize)));
        }
        foreach (var (alias, name) in aliases)
            if (sheet.Get(name) is { } s) sheet.Add(alias, s);
        tex.MarkChanged();
        return sheet;
    }
}
