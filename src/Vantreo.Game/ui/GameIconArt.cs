/*
 * Builds each icon out of simple filled and cut shapes and offers it to the shared atlas under a
 * fixed name. Register passes on a painting method per icon and then the second names; a method
 * paints only when it is called with an IconPainter. Coordinates are fractions of the icon's
 * square with y growing downwards, so the house's roof has its tip at y 0.08 and its base at 0.48.
 * Later shapes cover earlier ones and Cut takes away what is already painted, so the order of
 * calls within a method is part of the picture.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The game's icons for the shared atlas (<see cref="IconAtlas"/>): money, AD, race, job, house, fuel, tuning, car, star,
/// lock, arrow, checkpoint, cronometer, bonus_box, treasure_box, halloween_box, person, sleep, garage and a few
/// aliases (stary → star, flag → race, box → job, wrench → tuning, gift → bonus_box, pin → checkpoint, clock → cronometer).
/// Registered as soon as the game's code is loaded (<see cref="GameStartup"/>), before any scene asks for a sprite.
/// </summary>
public static class GameIconArt
{
    /// <summary>
    /// A new icon needs a painting method and a row here; the name is the key that scenes and
    /// aliases use, so renaming one means changing them too.
    /// </summary>
    static readonly (string Name, Action<IconPainter> Draw)[] icons =
    [
        ("money", Money), ("AD", Ad), ("race", Race), ("job", Job), ("house", House), ("fuel", Fuel), ("tuning", Tuning), ("car", Car),
        ("star", Star), ("lock", Lock), ("arrow", Arrow), ("checkpoint", Checkpoint), ("cronometer", Cronometer),
        ("bonus_box", BonusBox), ("treasure_box", TreasureBox), ("halloween_box", HalloweenBox),
        ("person", Person), ("sleep", Sleep), ("garage", Garage),
    ];

    /// <summary>
    /// The second value must be a name from the table above; an alias has no painting method of its
    /// own.
    /// </summary>
    static readonly (string Alias, string Name)[] aliases =
        [("stary", "star"), ("flag", "race"), ("box", "job"), ("wrench", "tuning"), ("gift", "bonus_box"), ("pin", "checkpoint"), ("clock", "cronometer")];

    /// <summary>
    /// Aliases are left out, so "star" is listed but "stary" is not.
    /// </summary>
    public static IEnumerable<string> Names => icons.Select(i => i.Name);

    /// <summary>Puts the game's icons into the shared atlas (done once at start-up, <see cref="GameStartup"/>).</summary>
    internal static void Register()
    {
        // The names go in before the aliases, so an alias refers to an icon that is already
        // registered.
        foreach (var (name, draw) in icons) IconAtlas.Register(name, draw);
        foreach (var (alias, name) in aliases) IconAtlas.Alias(alias, name);
    }

    /// <summary>
    /// Static fields are set from top to bottom, so these come after the icon table; that works
    /// because the table holds methods, which read the colours only when they run.
    /// </summary>
    static readonly Color Gold = Color.FromBytes(245, 197, 66);
    static readonly Color DarkGold = Color.FromBytes(190, 135, 20);
    static readonly Color Red = Color.FromBytes(221, 0, 49);
    static readonly Color White = Color.White;
    static readonly Color Dark = Color.FromBytes(40, 40, 48);
    static readonly Color Brown = Color.FromBytes(150, 95, 45);
    static readonly Color Green = Color.FromBytes(40, 180, 80);

    static void Money(IconPainter p)
    {
        // The smaller gold disc covers all but the outer 0.07 of the dark one, which leaves the
        // coin's rim.
        p.Fill(IconPainter.Circle(0.5f, 0.5f, 0.44f), DarkGold);
        p.Fill(IconPainter.Circle(0.5f, 0.5f, 0.37f), Gold);
        // a stylised "S" with a bar through it
        p.Fill(IconPainter.Ring(0.5f, 0.38f, 0.08f, 0.14f), DarkGold);
        p.Fill(IconPainter.Ring(0.5f, 0.62f, 0.08f, 0.14f), DarkGold);
        // Opens the upper ring on its right and the lower ring on its left, which turns two
        // stacked rings into an S. The bar follows the cuts because they reach x 0.5, inside its
        // width of 0.47 to 0.53.
        p.Cut(IconPainter.Box(0.5f, 0.3f, 0.66f, 0.42f));
        p.Cut(IconPainter.Box(0.34f, 0.58f, 0.5f, 0.7f));
        p.Fill(IconPainter.Box(0.47f, 0.18f, 0.53f, 0.82f), DarkGold);
    }

    static void Ad(IconPainter p)
    {
        p.Fill(IconPainter.RoundBox(0.06f, 0.18f, 0.94f, 0.82f, 0.12f), Color.FromBytes(255, 140, 0));
        // The icon is a play triangle pointing right on an orange plate; no letters are drawn.
        p.Fill(IconPainter.Polygon(0.38f, 0.32f, 0.38f, 0.68f, 0.7f, 0.5f), White);
    }

    static void Race(IconPainter p)
    {
        p.Fill(IconPainter.Line(0.2f, 0.1f, 0.2f, 0.92f, 0.07f), Dark);
        p.Fill(IconPainter.Box(0.23f, 0.12f, 0.88f, 0.56f), White);
        // The white cloth is 0.65 wide and 0.44 high, split into 4 columns and 3 rows. Squares
        // whose row and column add up to an even number are dark: row 1, column 1 fills x 0.3925
        // to 0.555, while row 0, column 1 stays white. Moving the cloth means changing its corner
        // in the loop as well.
        const float w = 0.65f / 4f, h = 0.44f / 3f;
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 4; c++)
                if ((r + c) % 2 == 0) p.Fill(IconPainter.Box(0.23f + c * w, 0.12f + r * h, 0.23f + (c + 1) * w, 0.12f + (r + 1) * h), Dark);
    }

    static void Job(IconPainter p)
    {
        p.Fill(IconPainter.Box(0.14f, 0.22f, 0.86f, 0.86f), Brown);
        // The slanted top meets the front at y 0.22, and the strip of tape comes last so that it
        // runs across both.
        p.Fill(IconPainter.Polygon(0.14f, 0.22f, 0.3f, 0.1f, 0.7f, 0.1f, 0.86f, 0.22f), Color.FromBytes(185, 125, 65));
        p.Fill(IconPainter.Box(0.44f, 0.1f, 0.56f, 0.5f), Color.FromBytes(230, 200, 140));
    }

    static void House(IconPainter p)
    {
        p.Fill(IconPainter.Polygon(0.5f, 0.08f, 0.94f, 0.48f, 0.06f, 0.48f), Red);
        // The wall starts at 0.46, slightly above the roof's base at 0.48, so no gap shows between
        // them.
        p.Fill(IconPainter.Box(0.18f, 0.46f, 0.82f, 0.9f), White);
        p.Fill(IconPainter.Box(0.42f, 0.62f, 0.58f, 0.9f), Dark);
    }

    static void Fuel(IconPainter p)
    {
        p.Fill(IconPainter.RoundBox(0.18f, 0.12f, 0.62f, 0.9f, 0.06f), Red);
        p.Fill(IconPainter.Box(0.26f, 0.2f, 0.54f, 0.42f), White);
        // The two hose pieces share the point (0.78, 0.42); move it in both lines or the hose
        // breaks.
        p.Fill(IconPainter.Line(0.62f, 0.3f, 0.78f, 0.42f, 0.06f), Dark);
        p.Fill(IconPainter.Line(0.78f, 0.42f, 0.78f, 0.78f, 0.06f), Dark);
        p.Fill(IconPainter.Box(0.12f, 0.86f, 0.68f, 0.92f), Dark);
    }

    static void Tuning(IconPainter p)
    {
        p.Fill(IconPainter.Line(0.28f, 0.72f, 0.66f, 0.34f, 0.14f), Color.FromBytes(170, 175, 185));
        p.Fill(IconPainter.Circle(0.7f, 0.3f, 0.2f), Color.FromBytes(170, 175, 185));
        // The wedge opens the jaw and the small circle makes a hole in the head, so both cuts must
        // follow the head's circle.
        p.Cut(IconPainter.Polygon(0.7f, 0.3f, 0.86f, 0.02f, 0.98f, 0.14f));
        p.Cut(IconPainter.Circle(0.72f, 0.28f, 0.07f));
        p.Fill(IconPainter.Circle(0.24f, 0.76f, 0.1f), Color.FromBytes(170, 175, 185));
    }

    static void Car(IconPainter p)
    {
        p.Fill(IconPainter.Polygon(0.28f, 0.3f, 0.7f, 0.3f, 0.82f, 0.5f, 0.16f, 0.5f), Red);
        // The body overlaps the cabin's lower edge, and the windows and wheels come after it so
        // that they stay on top.
        p.Fill(IconPainter.RoundBox(0.06f, 0.46f, 0.94f, 0.72f, 0.08f), Red);
        p.Fill(IconPainter.Polygon(0.33f, 0.35f, 0.48f, 0.35f, 0.48f, 0.47f, 0.25f, 0.47f), White);
        p.Fill(IconPainter.Polygon(0.52f, 0.35f, 0.66f, 0.35f, 0.74f, 0.47f, 0.52f, 0.47f), White);
        p.Fill(IconPainter.Circle(0.27f, 0.74f, 0.11f), Dark);
        p.Fill(IconPainter.Circle(0.73f, 0.74f, 0.11f), Dark);
    }

    static void Star(IconPainter p) => p.Fill(IconPainter.Star(0.5f, 0.54f, 0.46f, 0.2f), Gold);

    static void Lock(IconPainter p)
    {
        p.Fill(IconPainter.Ring(0.5f, 0.4f, 0.17f, 0.26f), Color.FromBytes(170, 175, 185));
        // Removes a band of the ring so that straight legs can take its place. The next two lines
        // leave legs from x 0.24 to 0.33 and 0.67 to 0.76, in line with the ring's outer radius of
        // 0.26 and inner radius of 0.17.
        p.Cut(IconPainter.Box(0f, 0.42f, 1f, 0.5f));
        p.Fill(IconPainter.Box(0.24f, 0.4f, 0.76f, 0.5f), Color.FromBytes(170, 175, 185));
        p.Cut(IconPainter.Box(0.33f, 0.4f, 0.67f, 0.5f));
        // Painted after the cuts, which reach down to y 0.5, and wide enough to hide what is left
        // of the ring's lower half.
        p.Fill(IconPainter.RoundBox(0.16f, 0.46f, 0.84f, 0.92f, 0.06f), Gold);
        p.Fill(IconPainter.Circle(0.5f, 0.64f, 0.07f), Dark);
        p.Fill(IconPainter.Box(0.47f, 0.64f, 0.53f, 0.8f), Dark);
    }

    static void Arrow(IconPainter p) =>
        p.Fill(IconPainter.Polygon(0.5f, 0.06f, 0.9f, 0.5f, 0.64f, 0.5f, 0.64f, 0.94f, 0.36f, 0.94f, 0.36f, 0.5f, 0.1f, 0.5f), White);

    static void Checkpoint(IconPainter p)
    {
        p.Fill(IconPainter.Circle(0.5f, 0.38f, 0.3f), Red);
        p.Fill(IconPainter.Polygon(0.24f, 0.5f, 0.76f, 0.5f, 0.5f, 0.95f), Red);
        // Cut last: the hole goes through the head that the first circle filled.
        p.Cut(IconPainter.Circle(0.5f, 0.38f, 0.12f));
    }

    static void Cronometer(IconPainter p)
    {
        p.Fill(IconPainter.Box(0.42f, 0.06f, 0.58f, 0.16f), White);
        p.Fill(IconPainter.Circle(0.5f, 0.56f, 0.38f), White);
        // Covers the white disc except for a rim 0.08 wide; both hands then start from this disc's
        // centre.
        p.Fill(IconPainter.Circle(0.5f, 0.56f, 0.3f), Dark);
        p.Fill(IconPainter.Line(0.5f, 0.56f, 0.5f, 0.34f, 0.06f), White);
        p.Fill(IconPainter.Line(0.5f, 0.56f, 0.66f, 0.62f, 0.06f), White);
    }

    static void BonusBox(IconPainter p)
    {
        p.Fill(IconPainter.Box(0.14f, 0.36f, 0.86f, 0.9f), Red);
        p.Fill(IconPainter.Box(0.1f, 0.28f, 0.9f, 0.42f), Color.FromBytes(240, 40, 70));
        p.Fill(IconPainter.Box(0.44f, 0.28f, 0.56f, 0.9f), Gold);
        // The two loops of the bow reach down to y 0.3, just past the lid's top at 0.28, so they
        // sit on the box.
        p.Fill(IconPainter.Ring(0.38f, 0.2f, 0.04f, 0.1f), Gold);
        p.Fill(IconPainter.Ring(0.62f, 0.2f, 0.04f, 0.1f), Gold);
    }

    static void TreasureBox(IconPainter p)
    {
        p.Fill(IconPainter.RoundBox(0.1f, 0.22f, 0.9f, 0.5f, 0.12f), Color.FromBytes(120, 70, 30));
        p.Fill(IconPainter.Box(0.1f, 0.46f, 0.9f, 0.88f), Brown);
        // The gold band hides the seam between lid and chest, and the clasp crosses it with the
        // keyhole on top.
        p.Fill(IconPainter.Box(0.1f, 0.46f, 0.9f, 0.52f), Gold);
        p.Fill(IconPainter.Box(0.42f, 0.42f, 0.58f, 0.64f), Gold);
        p.Fill(IconPainter.Circle(0.5f, 0.53f, 0.03f), Dark);
    }

    static void HalloweenBox(IconPainter p)
    {
        var orange = Color.FromBytes(245, 130, 20);
        p.Fill(IconPainter.Circle(0.34f, 0.58f, 0.28f), orange);
        p.Fill(IconPainter.Circle(0.66f, 0.58f, 0.28f), orange);
        // The lighter middle circle goes over the two side ones to give the pumpkin its ribs; the
        // stem starts inside it, so it does not float.
        p.Fill(IconPainter.Circle(0.5f, 0.56f, 0.3f), Color.FromBytes(255, 150, 40));
        p.Fill(IconPainter.Line(0.5f, 0.3f, 0.56f, 0.12f, 0.08f), Green);
        p.Fill(IconPainter.Polygon(0.32f, 0.5f, 0.42f, 0.5f, 0.37f, 0.4f), Dark);
        p.Fill(IconPainter.Polygon(0.58f, 0.5f, 0.68f, 0.5f, 0.63f, 0.4f), Dark);
        p.Fill(IconPainter.Polygon(0.3f, 0.64f, 0.7f, 0.64f, 0.6f, 0.74f, 0.4f, 0.74f), Dark);
    }

    static void Person(IconPainter p)
    {
        var blue = Color.FromBytes(60, 140, 230);
        p.Fill(IconPainter.Circle(0.5f, 0.28f, 0.16f), blue);
        p.Fill(IconPainter.RoundBox(0.22f, 0.5f, 0.78f, 0.95f, 0.2f), blue);
    }

    static void Sleep(IconPainter p)
    {
        p.Fill(IconPainter.Circle(0.46f, 0.54f, 0.36f), Gold);
        // Cutting an offset circle out of the disc leaves a crescent. The star lies largely inside
        // the cut area, so it has to be painted afterwards.
        p.Cut(IconPainter.Circle(0.62f, 0.42f, 0.3f));
        p.Fill(IconPainter.Star(0.76f, 0.24f, 0.12f, 0.05f), White);
    }

    static void Garage(IconPainter p)
    {
        var grey = Color.FromBytes(120, 125, 135);
        p.Fill(IconPainter.Polygon(0.5f, 0.1f, 0.95f, 0.36f, 0.95f, 0.92f, 0.05f, 0.92f, 0.05f, 0.36f), grey);
        p.Fill(IconPainter.Box(0.2f, 0.46f, 0.8f, 0.92f), Dark);
        // Four slats of height 0.04, one every 0.11: the last runs from 0.83 to 0.87, still within
        // the door, which ends at 0.92.
        for (var i = 0; i < 4; i++) p.Fill(IconPainter.Box(0.2f, 0.5f + i * 0.11f, 0.8f, 0.54f + i * 0.11f), grey);
    }
}
