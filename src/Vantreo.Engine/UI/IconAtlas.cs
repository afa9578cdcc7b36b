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

    /// <summary>
    /// Adds a painted icon, or replaces the painter of that name. A painter paints from its code alone: the sheet is
    /// kept between starts for as long as the painters' assemblies are the same build.
    /// </summary>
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
        // painting takes a good tenth of a second: a start copies the sheet the last one painted when the code is the same
        var painters = icons.Select(static i => (Delegate)i.Draw).ToArray();
        PaintedTextureCache.Fill(tex, "icon-atlas", $"icons {CellSize} {Columns}: {string.Join(",", icons.Select(static i => i.Name))}", painters, () =>
        {
            for (var i = 0; i < icons.Count; i++)
            {
                try { icons[i].Draw(new IconPainter(tex, i % Columns * CellSize, i / Columns * CellSize, CellSize)); }
                catch (Exception e) { Log.Exception(e, $"drawing icon '{icons[i].Name}'"); }
            }
        });
        for (var i = 0; i < icons.Count; i++)
            sheet.Add(new Sprite(icons[i].Name, tex, new Rect(i % Columns * CellSize, i / Columns * CellSize, CellSize, CellSize)));
        foreach (var (alias, name) in aliases)
            if (sheet.Get(name) is { } s) sheet.Add(alias, s);
        return sheet;
    }
}
