/*
 * Paints a small set of map and job icons into one shared texture and hands them out as named
 * sprites. The first read of the sheet runs the table of painters, each drawing into its own grid
 * cell, and later reads reuse the result. Filling an icon set looks the sprites up by the same
 * names, so a table name and its lookup must change together. The painters work in fractions of a
 * cell, with y growing downwards as the drop's tip and the pin's point show.
 */
using Vantreo.Engine;
using static Vantreo.Engine.IconPainter;

namespace Vantreo.Game;

/// <summary>
/// The job markers' art, painted in code once: one disc per job kind with its glyph (parcel, gravel, logs, fuel drop,
/// hook, crate, bin), the general job icon and the star states (new, one to three stars). Fills the icon set's entries.
/// </summary>
public static class JobArt
{
    public const int CellSize = 96;
    const int Columns = 6;

    static readonly Color Disc = Color.FromBytes(221, 0, 49);
    static readonly Color Rim = Color.White;
    static readonly Color W = Color.White;
    static readonly Color Gold = Color.FromBytes(255, 212, 0);
    static readonly Color Grey = Color.FromBytes(90, 90, 100);

    /// <summary>
    /// Position in this table decides the grid cell, and the name is the sprite's key. The general
    /// job entry shares the courier painter, and the empty star is reachable only through the sheet
    /// because no icon set entry receives it.
    /// </summary>
    static readonly (string name, Action<IconPainter> draw)[] icons =
    [
        ("courierJob", Courier), ("aggregateJob", Aggregate), ("woodJob", Wood), ("fuelJob", Fuel), ("towJob", Tow), ("resuplyJob", Resupply),
        ("recycleJob", Recycle), ("job", Courier), ("newEvent", New), ("stars1", p => Stars(p, 1)), ("stars2", p => Stars(p, 2)), ("stars3", p => Stars(p, 3)),
        ("checkpoint", Checkpoint), ("emptyStar", p => p.Fill(Star(0.5f, 0.5f, 0.45f, 0.2f), Grey)),
    ];

    static SpriteSheet? sheet;

    public static SpriteSheet Sprites => sheet ??= Generate();

    public static IEnumerable<string> Names => icons.Select(static i => i.name);

    /// <summary>Gives the icon set its job and star entries (making the set when the minimap has none yet); entries already set stay.</summary>
    public static GameIcons FillIcons(Minimap? minimap)
    {
        // With no minimap the new set belongs to the caller alone; otherwise it is stored back so
        // the minimap and the caller share one instance.
        var set = minimap?.gameIcons ?? new GameIcons();
        if (minimap != null) minimap.gameIcons = set;
        void Fill(GameIcons.Icons entry, string name)
        {
            var s = Sprites.Get(name);
            // Map and minimap icons are tested separately, so an entry with only one of them set
            // gets just the other.
            entry.mapIcon ??= s;
            entry.minimapIcon ??= s;
        }
        Fill(set.courierJob, "courierJob");
        Fill(set.aggregateJob, "aggregateJob");
        Fill(set.woodJob, "woodJob");
        Fill(set.fuelJob, "fuelJob");
        Fill(set.towJob, "towJob");
        Fill(set.resuplyJob, "resuplyJob");
        Fill(set.recycleJob, "recycleJob");
        Fill(set.job, "job");
        Fill(set.newEvent, "newEvent");
        Fill(set.stars1, "stars1");
        Fill(set.stars2, "stars2");
        Fill(set.stars3, "stars3");
        Fill(set.checkpoint, "checkpoint");
        return set;
    }

    static SpriteSheet Generate()
    {
        // Rounds up so a partly filled last row still gets space: 14 icons in 6 columns give (14 +
        // 5) / 6 = 3 rows, a texture of 576 by 288.
        var rows = (icons.Length + Columns - 1) / Columns;
        var tex = new Texture("job-art", Columns * CellSize, rows * CellSize) { Filter = TextureFilter.Bilinear };
        var s = new SpriteSheet();
        for (var i = 0; i < icons.Length; i++)
        {
            // Index 8 lands in column 2 of row 1, so its cell starts at x 192, y 96.
            var x = i % Columns * CellSize;
            var y = i / Columns * CellSize;
            // A painter that throws is logged and its sprite is still added below, so the name
            // stays registered and the remaining icons are drawn.
            try { icons[i].draw(new IconPainter(tex, x, y, CellSize)); }
            catch (Exception e) { Log.Exception(e, "drawing job art " + icons[i].name); }
            s.Add(new Sprite(icons[i].name, tex, new Rect(x, y, CellSize, CellSize)));
        }
        // Comes after the loop so that the change mark covers every cell.
        tex.MarkChanged();
        return s;
    }

    /// <summary>
    /// Must run before a glyph, since later fills paint over it. The smaller disc leaves a white
    /// rim 0.05 of the cell wide.
    /// </summary>
    static void Base(IconPainter p)
    {
        p.Fill(Circle(0.5f, 0.5f, 0.47f), Rim);
        p.Fill(Circle(0.5f, 0.5f, 0.42f), Disc);
    }

    static void Courier(IconPainter p)
    {
        Base(p);
        p.Fill(Box(0.28f, 0.32f, 0.72f, 0.72f), W);
        p.Fill(Box(0.46f, 0.32f, 0.54f, 0.72f), Disc);
        p.Fill(Box(0.28f, 0.46f, 0.72f, 0.5f), Disc);
    }

    static void Aggregate(IconPainter p)
    {
        Base(p);
        p.Fill(Polygon(0.2f, 0.72f, 0.42f, 0.34f, 0.54f, 0.46f, 0.62f, 0.38f, 0.8f, 0.72f), W);
    }

    static void Wood(IconPainter p)
    {
        Base(p);
        foreach (var (cx, cy) in new[] { (0.36f, 0.62f), (0.64f, 0.62f), (0.5f, 0.38f) })
        {
            p.Fill(Circle(cx, cy, 0.13f), W);
            p.Fill(Ring(cx, cy, 0.05f, 0.07f), Disc);
        }
    }

    static void Fuel(IconPainter p)
    {
        Base(p);
        p.Fill(Circle(0.5f, 0.6f, 0.17f), W);
        p.Fill(Polygon(0.5f, 0.2f, 0.66f, 0.55f, 0.34f, 0.55f), W);
    }

    static void Tow(IconPainter p)
    {
        Base(p);
        p.Fill(Box(0.45f, 0.2f, 0.55f, 0.55f), W);
        p.Fill(Ring(0.5f, 0.62f, 0.1f, 0.17f), W);
        // Opens the upper right quarter of the ring, from its centre line at x 0.5 and down to its
        // centre at y 0.62, which turns it into a hook; it has to follow the ring's fill.
        p.Cut(Box(0.5f, 0.45f, 0.7f, 0.62f));
    }

    static void Resupply(IconPainter p)
    {
        Base(p);
        p.Fill(Box(0.26f, 0.3f, 0.74f, 0.74f), W);
        p.Fill(Line(0.26f, 0.3f, 0.74f, 0.74f, 0.05f), Disc);
        p.Fill(Line(0.74f, 0.3f, 0.26f, 0.74f, 0.05f), Disc);
    }

    static void Recycle(IconPainter p)
    {
        Base(p);
        p.Fill(Box(0.3f, 0.24f, 0.7f, 0.32f), W);
        p.Fill(Polygon(0.32f, 0.36f, 0.68f, 0.36f, 0.64f, 0.78f, 0.36f, 0.78f), W);
        p.Fill(Box(0.42f, 0.42f, 0.45f, 0.72f), Disc);
        p.Fill(Box(0.55f, 0.42f, 0.58f, 0.72f), Disc);
    }

    static void New(IconPainter p)
    {
        p.Fill(Circle(0.5f, 0.5f, 0.3f), Gold);
        p.Fill(Box(0.46f, 0.3f, 0.54f, 0.56f), Grey);
        p.Fill(Circle(0.5f, 0.65f, 0.05f), Grey);
    }

    static void Stars(IconPainter p, int count)
    {
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at 0.2, 0.5 and 0.8, and with a radius of 0.15 the row stays within
            // 0.05 to 0.95. A count of 2 gives gold, gold, grey.
            var cx = 0.2f + i * 0.3f;
            p.Fill(Star(cx, 0.5f, 0.15f, 0.065f), i < count ? Gold : Grey);
        }
    }

    static void Checkpoint(IconPainter p)
    {
        // The triangle overlaps the circle's lower part to form a pin, and the white dot goes on
        // last to stay visible.
        p.Fill(Circle(0.5f, 0.38f, 0.3f), Disc);
        p.Fill(Polygon(0.28f, 0.5f, 0.72f, 0.5f, 0.5f, 0.92f), Disc);
        p.Fill(Circle(0.5f, 0.38f, 0.12f), W);
    }
}
