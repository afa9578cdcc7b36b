/*
 * Paints the map markers into one texture and cuts it into named sprites. The first use of
 * Sprites, directly or through Get or Icons, runs Generate, and the sheet is then kept in a static
 * field for later calls. An icon's position in the table decides its cell, both when it is painted
 * and when its sprite is cut. Most rows go through Disc, which lays a coloured plate and calls a
 * glyph method; the checkpoint, player, gpsTarget and star rows paint without it. Coordinates are
 * fractions of a cell, with y growing downwards.
 */
using Vantreo.Engine;
using static Vantreo.Engine.IconPainter;

namespace Vantreo.Game;

/// <summary>
/// The map's icon set, painted in code once: a coloured disc with a white glyph per kind of place and activity, the
/// player's arrow and the route target's pin. <see cref="Icons"/> hands them out as the game's <see cref="GameIcons"/>.
/// </summary>
public static class MapIconArt
{
    /// <summary>
    /// Side of an icon's cell in pixels; the shapes are given in fractions, so they scale with it.
    /// </summary>
    public const int CellSize = 64;
    const int Columns = 8;

    static SpriteSheet? sheet;

    static readonly Color W = Color.White;
    static readonly Color Rim = new(0.08f, 0.09f, 0.12f, 0.9f);
    /// <summary>
    /// Glyphs are shared between kinds, so the colour often carries the difference: owned, unowned
    /// and rented houses differ in nothing else. ForSale serves both houses and utility garages
    /// that are not owned.
    /// </summary>
    static readonly Color Fuel = Color.FromHex("#f08a24"), Tuning = Color.FromHex("#8e44ad"), Store = Color.FromHex("#2e7dd7"),
        Home = Color.FromHex("#2fa84f"), ForSale = Color.FromHex("#7d8590"), Rented = Color.FromHex("#d4a017"), Utility = Color.FromHex("#16a3a3"),
        RaceRed = Color.FromHex("#e03131"), Drag = Color.FromHex("#c2255c"), Attack = Color.FromHex("#e8590c"), RallyBrown = Color.FromHex("#a0642d"),
        OffRoad = Color.FromHex("#6b8e23"), Drift = Color.FromHex("#7048e8"), JobAmber = Color.FromHex("#e6a700"), Wear = Color.FromHex("#d6336c"),
        Bed = Color.FromHex("#364fc7");

    /// <summary>
    /// The names are looked up as plain strings by Icons below, so a renamed row must be renamed
    /// there too. Reordering rows is harmless to callers, as sprites are found by name.
    /// </summary>
    static readonly (string name, Action<IconPainter> draw)[] icons =
    [
        ("gasStation", p => Disc(p, Fuel, FuelGlyph)), ("tuningGarage", p => Disc(p, Tuning, WrenchGlyph)), ("garage", p => Disc(p, Store, CarGlyph)),
        ("house", p => Disc(p, Home, HouseGlyph)), ("houseNotOwned", p => Disc(p, ForSale, HouseGlyph)), ("houseRented", p => Disc(p, Rented, HouseGlyph)),
        ("utilityGarageOwned", p => Disc(p, Utility, GarageGlyph)), ("utilityGarageNotOwned", p => Disc(p, ForSale, GarageGlyph)),
        ("race", p => Disc(p, RaceRed, FlagGlyph)), ("dragRace", p => Disc(p, Drag, FlagGlyph)), ("timeAttack", p => Disc(p, Attack, ClockGlyph)),
        ("rally", p => Disc(p, RallyBrown, FlagGlyph)), ("offRoadRace", p => Disc(p, OffRoad, FlagGlyph)), ("drifting", p => Disc(p, Drift, FlagGlyph)),
        ("job", p => Disc(p, JobAmber, BoxGlyph)), ("characterManagement", p => Disc(p, Wear, PersonGlyph)), ("sleep", p => Disc(p, Bed, MoonGlyph)),
        ("checkpoint", Checkpoint), ("player", PlayerArrow), ("gpsTarget", GpsPin), ("star", p => p.Fill(Star(0.5f, 0.52f, 0.45f, 0.2f), W)),
    ];

    /// <summary>The painted sheet (made the first time it is asked for).</summary>
    public static SpriteSheet Sprites => sheet ??= Generate();

    /// <summary>
    /// Paints the whole sheet if this is the first request.
    /// </summary>
    public static Sprite? Get(string name) => Sprites.Get(name);

    public static IEnumerable<string> Names
    {
        get { foreach (var i in icons) yield return i.name; }
    }

    /// <summary>The game's icon set filled from the painted sheet; the money and network sprites come from the shared atlas.</summary>
    public static GameIcons Icons(SpriteSheet? shared = null)
    {
        var g = new GameIcons();
        // Both map sizes share one sprite, so the big map has no more detail than the minimap.
        void Set(GameIcons.Icons i, string name) { i.minimapIcon = Get(name); i.mapIcon = Get(name); }
        Set(g.gasStation, "gasStation");
        Set(g.tuningGarage, "tuningGarage");
        Set(g.characterManagement, "characterManagement");
        Set(g.sleep, "sleep");
        Set(g.garage, "garage");
        Set(g.house, "house");
        // An owned home has no picture of its own and uses the house's; likewise the seven job
        // kinds below share "job", and the event and star ratings share "star".
        Set(g.homeOwned, "house");
        Set(g.houseRented, "houseRented");
        Set(g.houseNotOwned, "houseNotOwned");
        Set(g.gpsTarget, "gpsTarget");
        Set(g.race, "race");
        Set(g.dragRace, "dragRace");
        Set(g.timeAttack, "timeAttack");
        Set(g.rally, "rally");
        Set(g.offRoadRace, "offRoadRace");
        Set(g.drifting, "drifting");
        Set(g.job, "job");
        foreach (var j in new[] { g.courierJob, g.aggregateJob, g.woodJob, g.fuelJob, g.towJob, g.resuplyJob, g.recycleJob }) Set(j, "job");
        Set(g.newEvent, "star");
        Set(g.stars1, "star");
        Set(g.stars2, "star");
        Set(g.stars3, "star");
        Set(g.playerIcon, "player");
        Set(g.checkpoint, "checkpoint");
        Set(g.utilityGarageOwned, "utilityGarageOwned");
        Set(g.utilityGarageNotOwned, "utilityGarageNotOwned");
        // Without a shared atlas both of these stay null. The lost-network sprite is the atlas's
        // lock.
        g.money = shared?.Get("money");
        g.noInternet = shared?.Get("lock");
        return g;
    }

    static SpriteSheet Generate()
    {
        // Rounds up so that a part-filled last row still gets its space: 21 icons in 8 columns
        // give (21 + 7) / 8 = 3 rows, a texture of 512 by 192 pixels.
        var rows = (icons.Length + Columns - 1) / Columns;
        var tex = new Texture("map-icons", Columns * CellSize, rows * CellSize) { Filter = TextureFilter.Bilinear };
        // kept between starts while the code is the same build
        var painters = icons.Select(static i => (Delegate)i.draw).ToArray();
        // The text names the cell size, columns and icons in order because the sprites below are
        // cut by that same layout; pixels kept from another layout would end up under the wrong
        // names.
        PaintedTextureCache.Fill(tex, "map-icons", $"map icons {CellSize} {Columns}: {string.Join(",", icons.Select(static i => i.name))}", painters, () =>
        {
            for (var i = 0; i < icons.Length; i++)
            {
                // The index gives the cell: icon 20 lands in column 4, row 2, at pixel (256, 128).
                // An exception is logged and the loop goes on, so one bad icon costs only its own
                // picture; its sprite is still added below.
                try { icons[i].draw(new IconPainter(tex, i % Columns * CellSize, i / Columns * CellSize, CellSize)); }
                catch (Exception e) { Log.Exception(e, "drawing map icon " + icons[i].name); }
            }
        });
        var s = new SpriteSheet();
        for (var i = 0; i < icons.Length; i++)
            s.Add(new Sprite(icons[i].name, tex, new Rect(i % Columns * CellSize, i / Columns * CellSize, CellSize, CellSize)));
        return s;
    }

    /// <summary>
    /// Joins two shapes into one that holds the points in a but not in b. The notch is taken from
    /// the shape before painting, so the disc under the glyph stays whole, whereas Cut works on
    /// what is already painted.
    /// </summary>
    static Func<System.Numerics.Vector2, bool> Minus(Func<System.Numerics.Vector2, bool> a, Func<System.Numerics.Vector2, bool> b) => v => a(v) && !b(v);

    static void Disc(IconPainter p, Color c, Action<IconPainter> glyph)
    {
        // The coloured disc leaves a dark edge 0.06 wide, about 4 pixels. The glyph comes last and
        // should stay within the inner radius of 0.42.
        p.Fill(Circle(0.5f, 0.5f, 0.48f), Rim);
        p.Fill(Circle(0.5f, 0.5f, 0.42f), c);
        glyph(p);
    }

    static void FuelGlyph(IconPainter p)
    {
        p.Fill(RoundBox(0.32f, 0.28f, 0.56f, 0.74f, 0.04f), W);
        p.Cut(Box(0.37f, 0.34f, 0.51f, 0.46f));
        p.Fill(Line(0.56f, 0.36f, 0.68f, 0.46f, 0.05f), W);
        p.Fill(Line(0.68f, 0.46f, 0.68f, 0.66f, 0.05f), W);
    }

    static void WrenchGlyph(IconPainter p)
    {
        p.Fill(Line(0.34f, 0.68f, 0.6f, 0.42f, 0.1f), W);
        // The box takes the upper right out of the wrench's head to form the jaw.
        p.Fill(Minus(Circle(0.64f, 0.36f, 0.14f), Box(0.6f, 0.2f, 0.8f, 0.34f)), W);
    }

    static void CarGlyph(IconPainter p)
    {
        p.Fill(RoundBox(0.24f, 0.46f, 0.76f, 0.64f, 0.05f), W);
        p.Fill(Polygon(0.34f, 0.46f, 0.4f, 0.34f, 0.6f, 0.34f, 0.66f, 0.46f), W);
        // The wheels use the dark edge colour because they overlap the white body and would vanish
        // in white.
        p.Fill(Circle(0.35f, 0.66f, 0.07f), Rim);
        p.Fill(Circle(0.65f, 0.66f, 0.07f), Rim);
    }

    static void HouseGlyph(IconPainter p)
    {
        p.Fill(Polygon(0.5f, 0.22f, 0.78f, 0.48f, 0.22f, 0.48f), W);
        p.Fill(Box(0.3f, 0.46f, 0.7f, 0.74f), W);
        // The door reaches the wall's lower edge at 0.74, so it opens at the bottom.
        p.Cut(Box(0.45f, 0.56f, 0.55f, 0.74f));
    }

    static void GarageGlyph(IconPainter p)
    {
        p.Fill(Polygon(0.5f, 0.24f, 0.78f, 0.42f, 0.78f, 0.74f, 0.22f, 0.74f, 0.22f, 0.42f), W);
        // Cuts three slots of height 0.04 into the door, at 0.48, 0.56 and 0.64.
        for (var i = 0; i < 3; i++) p.Cut(Box(0.32f, 0.48f + i * 0.08f, 0.68f, 0.52f + i * 0.08f));
    }

    static void FlagGlyph(IconPainter p)
    {
        // Five kinds of event use this flag, so the disc's colour is what tells them apart.
        p.Fill(Line(0.34f, 0.24f, 0.34f, 0.78f, 0.05f), W);
        p.Fill(Polygon(0.36f, 0.24f, 0.72f, 0.34f, 0.36f, 0.46f), W);
    }

    static void ClockGlyph(IconPainter p)
    {
        p.Fill(Ring(0.5f, 0.52f, 0.18f, 0.25f), W);
        p.Fill(Line(0.5f, 0.52f, 0.5f, 0.36f, 0.05f), W);
        p.Fill(Line(0.5f, 0.52f, 0.62f, 0.58f, 0.05f), W);
    }

    static void BoxGlyph(IconPainter p)
    {
        p.Fill(Box(0.28f, 0.32f, 0.72f, 0.72f), W);
        p.Cut(Box(0.28f, 0.42f, 0.72f, 0.46f));
        // Overlaps the level cut between y 0.42 and 0.44, so the two join into a T of lid seam and
        // tape.
        p.Cut(Box(0.47f, 0.32f, 0.53f, 0.44f));
    }

    static void PersonGlyph(IconPainter p)
    {
        p.Fill(Circle(0.5f, 0.34f, 0.1f), W);
        p.Fill(RoundBox(0.34f, 0.48f, 0.66f, 0.76f, 0.08f), W);
    }

    /// <summary>
    /// A point at (0.35, 0.6) is 0.18 from the first centre and 0.31 from the second, so it is
    /// painted; (0.5, 0.5) lies in both circles and is left out.
    /// </summary>
    static void MoonGlyph(IconPainter p) => p.Fill(Minus(Circle(0.5f, 0.5f, 0.24f), Circle(0.6f, 0.42f, 0.2f)), W);

    static void Checkpoint(IconPainter p)
    {
        // Has its own smaller plate of radius 0.4; the dark gap between ring and dot is this plate
        // showing through.
        p.Fill(Circle(0.5f, 0.5f, 0.4f), Rim);
        p.Fill(Ring(0.5f, 0.5f, 0.2f, 0.34f), Color.FromHex("#ffd43b"));
        p.Fill(Circle(0.5f, 0.5f, 0.1f), Color.FromHex("#ffd43b"));
    }

    // points up (north on a map that does not turn): the slot turns it to the player's heading
    static void PlayerArrow(IconPainter p)
    {
        p.Fill(Polygon(0.5f, 0.06f, 0.88f, 0.9f, 0.5f, 0.7f, 0.12f, 0.9f), Rim);
        // A smaller arrow inside the dark one leaves an outline, which keeps the white readable on
        // a light map.
        p.Fill(Polygon(0.5f, 0.16f, 0.79f, 0.8f, 0.5f, 0.63f, 0.21f, 0.8f), Color.FromHex("#ffffff"));
    }

    static void GpsPin(IconPainter p)
    {
        // Both dark shapes go before both red ones. Finishing the head first and then the point
        // would draw a dark edge across the red.
        p.Fill(Circle(0.5f, 0.36f, 0.3f), Rim);
        p.Fill(Polygon(0.28f, 0.5f, 0.72f, 0.5f, 0.5f, 0.96f), Rim);
        p.Fill(Circle(0.5f, 0.36f, 0.24f), RaceRed);
        p.Fill(Polygon(0.33f, 0.5f, 0.67f, 0.5f, 0.5f, 0.88f), RaceRed);
        p.Fill(Circle(0.5f, 0.36f, 0.1f), W);
    }
}
