/*
 * Paints every control icon into one grid texture and hands out named sprites cut from it. The
 * icon table drives everything: an entry's index decides its cell, and its delegate paints that
 * cell in coordinates from 0 to 1, with y growing downward. The first use of the sprite sheet
 * builds the texture through the painted-texture cache and then cuts the sprites; later uses share
 * the same sheet. Painters layer their fills, so the order of calls inside each one matters: face
 * first, white glyph next, dark details last. Small helpers such as the car, flag and fuel pump
 * draw no button face, so the caller decides whether there is one.
 */
using Vantreo.Engine;
using static Vantreo.Engine.IconPainter;

namespace Vantreo.Game;

/// <summary>
/// The art of the on-screen controls, painted in code into one texture the first time it is asked for: round
/// button faces with a white glyph (so the button tints read on them), the fourteen action-button icons, the
/// pedals, the steering wheel, the sticks and the gauge pieces. Also the pulsing look of buttons that invite a press.
/// </summary>
public static class ControlsArt
{
    /// <summary>
    /// Pixels per side of a square cell. The texture size, the painters' origins, the sprite
    /// rectangles and the cache key all use it, so they change together.
    /// </summary>
    public const int CellSize = 96;
    const int Columns = 8;

    /// <summary>
    /// Null until the sheet is first asked for, then kept and shared by all callers.
    /// </summary>
    static SpriteSheet? sheet;
    static UiPulseMaterial? pulse;

    /// <summary>
    /// Translucent, so the scene shows through the button. A face filled after a glyph would darken
    /// that glyph.
    /// </summary>
    static readonly Color Face = new(0.08f, 0.09f, 0.12f, 0.55f);
    static readonly Color Rim = new(1f, 1f, 1f, 0.85f);
    static readonly Color W = Color.White;
    static readonly Color Dark = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>
    /// The name is the lookup key and part of the cache key; the position picks the cell. Painting
    /// and cutting both go by the same index, so entries can be added or reordered without touching
    /// other code. "rally" has index 10: column 10 % 8 = 2, row 10 / 8 = 1, so its cell starts at
    /// pixel (192, 96).
    /// </summary>
    static readonly (string name, Action<IconPainter> draw)[] icons =
    [
        ("enter", Enter), ("exit", Exit), ("headlights", Headlights), ("reset", Reset), ("camera", CameraIcon), ("nitrous", Nitrous),
        ("race", Race), ("dragRace", DragRace), ("timeAttack", TimeAttack), ("drifting", Drifting), ("rally", Rally), ("offRoadRace", OffRoad),
        ("job", Job), ("house", House), ("utilityGarage", UtilityGarage), ("garage", Garage), ("tuningGarage", TuningGarage),
        ("characterManagement", Character), ("sleep", Sleep), ("refill", Refill),
        ("gas", Gas), ("brake", Brake), ("wheel", Wheel), ("stickBase", StickBase), ("stickKnob", StickKnob),
        ("left", Left), ("right", Right), ("handbrake", Handbrake), ("horn", Horn), ("blinkerLeft", BlinkerLeft), ("blinkerRight", BlinkerRight),
        ("hazard", Hazard), ("drift", DriftMode), ("limiter", Limiter), ("map", MapIcon), ("menu", Menu), ("gauge", Gauge), ("bar", Bar), ("fuel", Fuel), ("panel", Panel),
    ];

    /// <summary>The sheet of control sprites, painted once.</summary>
    public static SpriteSheet Sprites => sheet ??= Generate();

    /// <summary>
    /// The first call may paint the whole sheet. The result is nullable, so callers must be ready
    /// for a name that has no sprite.
    /// </summary>
    public static Sprite? Get(string name) => Sprites.Get(name);

    /// <summary>The pulsing highlight put on buttons that invite a press.</summary>
    public static UiPulseMaterial Highlight => pulse ??= new UiPulseMaterial { Name = "UI highlight", Glow = new Color(1f, 0.85f, 0.2f), Speed = 1.2f, Strength = 0.6f };

    /// <summary>
    /// Reads the table only, so listing the names does not paint the sheet.
    /// </summary>
    public static IEnumerable<string> Names
    {
        get { foreach (var i in icons) yield return i.name; }
    }

    static SpriteSheet Generate()
    {
        // Rounds up so that a part-filled last row still gets space: 40 icons give (40 + 7) / 8 =
        // 5 rows and a 768 × 480 texture; a 41st icon would add a sixth row.
        var rows = (icons.Length + Columns - 1) / Columns;
        var tex = new Texture("controls-art", Columns * CellSize, rows * CellSize) { Filter = TextureFilter.Bilinear };
        // a quarter of a second to paint: kept between starts while the code is the same build
        var painters = icons.Select(static i => (Delegate)i.draw).ToArray();
        // The key string covers the layout and the names in order, but not what a painter draws;
        // the painter delegates are passed alongside it for that.
        PaintedTextureCache.Fill(tex, "controls-art", $"controls {CellSize} {Columns}: {string.Join(",", icons.Select(static i => i.name))}", painters, () =>
        {
            for (var i = 0; i < icons.Length; i++)
            {
                // Caught per icon, so one failing painter is logged and the rest are still
                // painted. Its cell keeps whatever was drawn before the failure.
                try { icons[i].draw(new IconPainter(tex, i % Columns * CellSize, i / Columns * CellSize, CellSize)); }
                catch (Exception e) { Log.Exception(e, "drawing control art " + icons[i].name); }
            }
        });
        // Built outside the paint callback, so the sprites exist whether or not the callback ran,
        // and even for an icon whose painter failed.
        var s = new SpriteSheet();
        for (var i = 0; i < icons.Length; i++)
            s.Add(new Sprite(icons[i].name, tex, new Rect(i % Columns * CellSize, i / Columns * CellSize, CellSize, CellSize)));
        return s;
    }

    /// <summary>Inside <paramref name="a"/> but not <paramref name="b"/>: a cut-out that leaves the button face under it.</summary>
    static Func<System.Numerics.Vector2, bool> Minus(Func<System.Numerics.Vector2, bool> a, Func<System.Numerics.Vector2, bool> b) => v => a(v) && !b(v);

    /// <summary>
    /// Must come before the glyph, because it covers the middle of the cell. The rim lies over the
    /// outer 0.05 of the disc.
    /// </summary>
    static void Button(IconPainter p)
    {
        p.Fill(Circle(0.5f, 0.5f, 0.47f), Face);
        p.Fill(Ring(0.5f, 0.5f, 0.42f, 0.47f), Rim);
    }

    /// <summary>
    /// Here y is the top edge of the body, not of the whole car: the roof rises 0.11 above it and
    /// the wheels end 0.23 below. At 0.55 the car spans 0.44 to 0.78, which leaves room above for
    /// an arrow.
    /// </summary>
    static void Car(IconPainter p, float y)
    {
        p.Fill(RoundBox(0.22f, y, 0.78f, y + 0.16f, 0.05f), W);
        p.Fill(Polygon(0.32f, y, 0.38f, y - 0.11f, 0.62f, y - 0.11f, 0.68f, y), W);
        p.Fill(Circle(0.33f, y + 0.17f, 0.06f), W);
        p.Fill(Circle(0.67f, y + 0.17f, 0.06f), W);
    }

    static void Enter(IconPainter p)
    {
        Button(p);
        Car(p, 0.55f);
        p.Fill(Polygon(0.42f, 0.2f, 0.58f, 0.2f, 0.58f, 0.3f, 0.66f, 0.3f, 0.5f, 0.42f, 0.34f, 0.3f, 0.42f, 0.3f), W);
    }

    static void Exit(IconPainter p)
    {
        Button(p);
        Car(p, 0.55f);
        p.Fill(Polygon(0.42f, 0.42f, 0.58f, 0.42f, 0.58f, 0.32f, 0.66f, 0.32f, 0.5f, 0.2f, 0.34f, 0.32f, 0.42f, 0.32f), W);
    }

    static void Headlights(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.46f, 0.3f, 0.3f, 0.34f, 0.26f, 0.5f, 0.3f, 0.66f, 0.46f, 0.7f), W);
        for (var i = 0; i < 4; i++) p.Fill(Line(0.52f, 0.34f + i * 0.1f, 0.74f, 0.34f + i * 0.1f, 0.05f), W);
    }

    static void Reset(IconPainter p)
    {
        Button(p);
        // The cut removes the ring's upper right quarter, and the arrowhead below starts at that
        // gap.
        p.Fill(Minus(Ring(0.5f, 0.5f, 0.17f, 0.24f), Box(0.5f, 0.2f, 0.8f, 0.48f)), W);
        p.Fill(Polygon(0.5f, 0.18f, 0.66f, 0.29f, 0.5f, 0.4f), W);
    }

    static void CameraIcon(IconPainter p)
    {
        Button(p);
        p.Fill(RoundBox(0.26f, 0.36f, 0.74f, 0.7f, 0.05f), W);
        p.Fill(Box(0.4f, 0.29f, 0.56f, 0.37f), W);
        p.Fill(Circle(0.5f, 0.53f, 0.11f), Dark);
        p.Fill(Circle(0.5f, 0.53f, 0.06f), W);
    }

    static void Nitrous(IconPainter p)
    {
        Button(p);
        p.Fill(RoundBox(0.4f, 0.3f, 0.6f, 0.76f, 0.08f), W);
        p.Fill(Box(0.46f, 0.22f, 0.54f, 0.3f), W);
        p.Fill(Box(0.4f, 0.46f, 0.6f, 0.54f), new Color(0.2f, 0.55f, 1f));
    }

    static void Flag(IconPainter p)
    {
        p.Fill(Line(0.3f, 0.22f, 0.3f, 0.8f, 0.05f), W);
        // One square of a 4 × 3 board, 0.1 by 0.1, matching the white box from 0.32 to 0.72 and
        // 0.24 to 0.54. Only the dark squares are painted over it, those where row plus column is
        // even.
        const float w = 0.4f / 4f, h = 0.3f / 3f;
        p.Fill(Box(0.32f, 0.24f, 0.72f, 0.54f), W);
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 4; c++)
                if ((r + c) % 2 == 0) p.Fill(Box(0.32f + c * w, 0.24f + r * h, 0.32f + (c + 1) * w, 0.24f + (r + 1) * h), Dark);
    }

    static void Race(IconPainter p) { Button(p); Flag(p); }

    static void DragRace(IconPainter p)
    {
        Button(p);
        // Lamps sit at y 0.3, 0.5 and 0.7; the last and lowest one is green.
        for (var i = 0; i < 3; i++) p.Fill(Circle(0.5f, 0.3f + i * 0.2f, 0.07f), i == 2 ? new Color(0.3f, 1f, 0.3f) : W);
    }

    static void TimeAttack(IconPainter p)
    {
        Button(p);
        p.Fill(Ring(0.5f, 0.54f, 0.18f, 0.23f), W);
        p.Fill(Box(0.46f, 0.22f, 0.54f, 0.3f), W);
        p.Fill(Line(0.5f, 0.54f, 0.6f, 0.44f, 0.05f), W);
    }

    static void Drifting(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.3f, 0.66f, 0.36f, 0.4f, 0.6f, 0.3f, 0.72f, 0.5f), W);
        p.Fill(Line(0.2f, 0.8f, 0.3f, 0.7f, 0.04f), W);
        p.Fill(Line(0.32f, 0.82f, 0.42f, 0.72f, 0.04f), W);
    }

    static void Rally(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.2f, 0.72f, 0.4f, 0.36f, 0.52f, 0.56f, 0.62f, 0.42f, 0.8f, 0.72f), W);
    }

    static void OffRoad(IconPainter p)
    {
        Button(p);
        p.Fill(Ring(0.5f, 0.5f, 0.12f, 0.24f), W);
        for (var i = 0; i < 8; i++)
        {
            // Eight knobs at 45° steps. Their centres lie at 0.26 with radius 0.04, so they reach
            // in to 0.22 and overlap the ring's edge at 0.24 instead of floating free.
            var a = i * MathF.PI / 4f;
            p.Fill(Circle(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.04f), W);
        }
    }

    static void Job(IconPainter p)
    {
        Button(p);
        p.Fill(Box(0.3f, 0.34f, 0.7f, 0.7f), W);
        p.Fill(Box(0.47f, 0.34f, 0.53f, 0.5f), Dark);
    }

    static void House(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.5f, 0.22f, 0.78f, 0.48f, 0.22f, 0.48f), W);
        p.Fill(Box(0.3f, 0.46f, 0.7f, 0.74f), W);
        p.Fill(Box(0.45f, 0.56f, 0.55f, 0.74f), Dark);
    }

    static void UtilityGarage(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.5f, 0.22f, 0.8f, 0.42f, 0.2f, 0.42f), W);
        p.Fill(Box(0.24f, 0.42f, 0.76f, 0.74f), W);
        for (var i = 0; i < 3; i++) p.Fill(Box(0.32f, 0.48f + i * 0.08f, 0.68f, 0.52f + i * 0.08f), Dark);
    }

    static void Garage(IconPainter p)
    {
        Button(p);
        Car(p, 0.5f);
        p.Fill(Line(0.24f, 0.26f, 0.76f, 0.26f, 0.05f), W);
    }

    static void Wrench(IconPainter p)
    {
        p.Fill(Line(0.34f, 0.68f, 0.6f, 0.42f, 0.09f), W);
        // The wedge starts at the disc's centre and opens to the upper right, leaving the jaw of
        // the wrench.
        p.Fill(Minus(Circle(0.64f, 0.37f, 0.11f), Polygon(0.64f, 0.37f, 0.74f, 0.2f, 0.82f, 0.3f)), W);
    }

    static void TuningGarage(IconPainter p) { Button(p); Wrench(p); }

    static void Character(IconPainter p)
    {
        Button(p);
        p.Fill(Circle(0.5f, 0.36f, 0.1f), W);
        p.Fill(Polygon(0.32f, 0.74f, 0.36f, 0.52f, 0.64f, 0.52f, 0.68f, 0.74f), W);
    }

    static void Sleep(IconPainter p)
    {
        Button(p);
        // Subtracting a smaller disc shifted up and right leaves a crescent.
        p.Fill(Minus(Circle(0.46f, 0.52f, 0.2f), Circle(0.56f, 0.44f, 0.17f)), W);
        p.Fill(Polygon(0.6f, 0.26f, 0.72f, 0.26f, 0.62f, 0.36f, 0.72f, 0.36f, 0.72f, 0.39f, 0.58f, 0.39f, 0.68f, 0.29f, 0.6f, 0.29f), W);
    }

    static void FuelPump(IconPainter p)
    {
        p.Fill(RoundBox(0.32f, 0.28f, 0.56f, 0.74f, 0.03f), W);
        p.Fill(Box(0.36f, 0.33f, 0.52f, 0.44f), Dark);
        p.Fill(Line(0.56f, 0.4f, 0.66f, 0.48f, 0.04f), W);
        p.Fill(Line(0.66f, 0.48f, 0.66f, 0.66f, 0.04f), W);
    }

    static void Refill(IconPainter p) { Button(p); FuelPump(p); }

    static void Fuel(IconPainter p) => FuelPump(p);

    /// <summary>
    /// The wide form spans 0.72 of the cell, the narrow one 0.52. All insets are measured from x0
    /// and x1, so plate and grooves follow the width. The five grooves run from 0.24 to 0.76,
    /// inside the plate's 0.14 to 0.86.
    /// </summary>
    static void Pedal(IconPainter p, bool wide)
    {
        var x0 = wide ? 0.14f : 0.24f;
        var x1 = wide ? 0.86f : 0.76f;
        p.Fill(RoundBox(x0, 0.08f, x1, 0.92f, 0.1f), Face);
        p.Fill(RoundBox(x0 + 0.06f, 0.14f, x1 - 0.06f, 0.86f, 0.07f), new Color(0.85f, 0.85f, 0.85f, 1f));
        for (var i = 0; i < 5; i++) p.Fill(Box(x0 + 0.12f, 0.24f + i * 0.12f, x1 - 0.12f, 0.28f + i * 0.12f), Dark);
    }

    static void Gas(IconPainter p) => Pedal(p, false);

    static void Brake(IconPainter p) => Pedal(p, true);

    static void Wheel(IconPainter p)
    {
        p.Fill(Ring(0.5f, 0.5f, 0.36f, 0.47f), W);
        // Narrower than the white ring by 0.01 on each side, which leaves a white outline about
        // one pixel wide at 96 pixels per cell.
        p.Fill(Ring(0.5f, 0.5f, 0.37f, 0.46f), Dark);
        p.Fill(Circle(0.5f, 0.5f, 0.1f), W);
        p.Fill(Line(0.1f, 0.5f, 0.9f, 0.5f, 0.08f), W);
        p.Fill(Line(0.5f, 0.5f, 0.5f, 0.9f, 0.08f), W);
        // Marks the top of the wheel, so its turn can be read.
        p.Fill(Box(0.46f, 0.03f, 0.54f, 0.14f), new Color(1f, 0.25f, 0f));
    }

    static void StickBase(IconPainter p)
    {
        p.Fill(Circle(0.5f, 0.5f, 0.48f), Face);
        p.Fill(Ring(0.5f, 0.5f, 0.45f, 0.48f), Rim);
    }

    static void StickKnob(IconPainter p)
    {
        p.Fill(Circle(0.5f, 0.5f, 0.46f), new Color(0.95f, 0.95f, 0.95f, 0.9f));
        p.Fill(Ring(0.5f, 0.5f, 0.3f, 0.34f), new Color(0.6f, 0.6f, 0.6f, 1f));
    }

    static void Left(IconPainter p) { Button(p); p.Fill(Polygon(0.3f, 0.5f, 0.62f, 0.26f, 0.62f, 0.74f), W); }

    static void Right(IconPainter p) { Button(p); p.Fill(Polygon(0.7f, 0.5f, 0.38f, 0.26f, 0.38f, 0.74f), W); }

    static void Handbrake(IconPainter p)
    {
        Button(p);
        p.Fill(Ring(0.5f, 0.5f, 0.15f, 0.2f), W);
        p.Fill(Box(0.46f, 0.38f, 0.54f, 0.56f), W);
        p.Fill(Circle(0.5f, 0.6f, 0.03f), W);
        // The box removes the middle of the outer ring, leaving an arc on each side of the inner
        // circle.
        p.Fill(Minus(Ring(0.5f, 0.5f, 0.27f, 0.31f), Box(0.36f, 0.2f, 0.64f, 0.8f)), W);
    }

    static void Horn(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.26f, 0.42f, 0.38f, 0.42f, 0.62f, 0.26f, 0.62f, 0.74f, 0.38f, 0.58f, 0.26f, 0.58f), W);
        // Centred on the horn's mouth at x 0.62; cutting everything left of 0.68 keeps only the
        // sound arc in front.
        p.Fill(Minus(Ring(0.62f, 0.5f, 0.12f, 0.16f), Box(0.4f, 0.2f, 0.68f, 0.8f)), W);
    }

    static void BlinkerLeft(IconPainter p) { Button(p); p.Fill(Polygon(0.24f, 0.5f, 0.46f, 0.3f, 0.46f, 0.42f, 0.74f, 0.42f, 0.74f, 0.58f, 0.46f, 0.58f, 0.46f, 0.7f), W); }

    static void BlinkerRight(IconPainter p) { Button(p); p.Fill(Polygon(0.76f, 0.5f, 0.54f, 0.3f, 0.54f, 0.42f, 0.26f, 0.42f, 0.26f, 0.58f, 0.54f, 0.58f, 0.54f, 0.7f), W); }

    static void Hazard(IconPainter p)
    {
        Button(p);
        // The inner triangle is subtracted rather than painted dark, so the button face shows
        // through the outline.
        p.Fill(Minus(Polygon(0.5f, 0.24f, 0.76f, 0.7f, 0.24f, 0.7f), Polygon(0.5f, 0.38f, 0.64f, 0.63f, 0.36f, 0.63f)), new Color(0.9f, 0.1f, 0.1f));
    }

    /// <summary>
    /// Same picture as "drifting", but painted into a cell of its own under a second name.
    /// </summary>
    static void DriftMode(IconPainter p) { Drifting(p); }

    static void Limiter(IconPainter p)
    {
        Button(p);
        // Cutting below the centre at y 0.56 turns the ring into a half dial; the needle starts
        // from that same centre.
        p.Fill(Minus(Ring(0.5f, 0.56f, 0.18f, 0.24f), Box(0.2f, 0.56f, 0.8f, 0.9f)), W);
        p.Fill(Line(0.5f, 0.56f, 0.62f, 0.38f, 0.05f), W);
    }

    static void MapIcon(IconPainter p)
    {
        Button(p);
        p.Fill(Polygon(0.24f, 0.3f, 0.4f, 0.24f, 0.6f, 0.3f, 0.76f, 0.24f, 0.76f, 0.7f, 0.6f, 0.76f, 0.4f, 0.7f, 0.24f, 0.76f), W);
        // The fold lines stand at x 0.4 and 0.6, where the map's outline bends.
        p.Fill(Line(0.4f, 0.26f, 0.4f, 0.7f, 0.03f), Dark);
        p.Fill(Line(0.6f, 0.3f, 0.6f, 0.74f, 0.03f), Dark);
    }

    static void Menu(IconPainter p)
    {
        Button(p);
        for (var i = 0; i < 3; i++) p.Fill(Box(0.3f, 0.33f + i * 0.14f, 0.7f, 0.39f + i * 0.14f), W);
    }

    static void Gauge(IconPainter p)
    {
        p.Fill(Ring(0.5f, 0.5f, 0.36f, 0.48f), W);
    }

    /// <summary>
    /// Fills the cell to its edges with plain white, without the margin the other icons leave.
    /// </summary>
    static void Bar(IconPainter p) => p.Fill(Box(0f, 0f, 1f, 1f), W);

    static void Panel(IconPainter p) => p.Fill(RoundBox(0.02f, 0.02f, 0.98f, 0.98f, 0.15f), new Color(0.05f, 0.06f, 0.08f, 0.6f));
}
