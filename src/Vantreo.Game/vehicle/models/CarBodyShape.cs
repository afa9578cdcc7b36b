/*
 * Turns a few proportions into a simple car model. For picks the proportions by body type; Build
 * converts them into heights and z positions, then adds paint, glass, trim, lamps and interior to
 * the VehicleMeshSet it is given, along with the headlight and steering positions. Side outlines
 * are point lists with z in X and height in Y, the nose at +z and the ground at y = 0. Lift raises
 * their upper edge over the wheels and Arch cuts the openings below, so both must be given
 * matching radii.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using static Vantreo.Game.Models.VehicleShading;

namespace Vantreo.Game.Models;

/// <summary>
/// Proportions of a car body, as fractions of its length and height: where the hood meets the windscreen,
/// how raked the glass is, how long the roof and the rear deck are, how low the nose and tail sit.
/// </summary>
public sealed record CarBodyShape(
    float Clearance, float Nose, float Belt, float Hood, float Screen, float Roof, float RearGlass,
    float Tail, float Cabin, bool Wing = false, bool Lip = false, bool Scoop = false, bool RoofRack = false, bool Stripes = false, bool RoundLamps = false)
{
    /// <summary>
    /// Nose, Belt and Tail are shares of the height and Cabin of the width, while Clearance is a
    /// plain height. Hood, Screen, Roof and RearGlass are shares of the length laid one after
    /// another from the nose, so they must add up to less than 1: the sedan's 0.27 + 0.17 + 0.25 +
    /// 0.14 = 0.83 leaves 0.17 for the rear deck.
    /// </summary>
    public static CarBodyShape For(VehicleBodyType body) => body switch
    {
        VehicleBodyType.Hatchback => new(0.16f, 0.50f, 0.62f, 0.22f, 0.19f, 0.34f, 0.08f, 0.62f, 0.82f),
        VehicleBodyType.Sedan => new(0.15f, 0.47f, 0.61f, 0.27f, 0.17f, 0.25f, 0.14f, 0.60f, 0.82f),
        VehicleBodyType.Coupe => new(0.13f, 0.42f, 0.58f, 0.30f, 0.20f, 0.16f, 0.24f, 0.58f, 0.8f, Lip: true),
        VehicleBodyType.MuscleCar => new(0.15f, 0.53f, 0.65f, 0.37f, 0.15f, 0.17f, 0.17f, 0.62f, 0.8f, Lip: true, Scoop: true, Stripes: true, RoundLamps: true),
        VehicleBodyType.Supercar => new(0.10f, 0.30f, 0.50f, 0.22f, 0.25f, 0.11f, 0.23f, 0.52f, 0.74f, Wing: true),
        VehicleBodyType.Hypercar => new(0.09f, 0.26f, 0.46f, 0.25f, 0.27f, 0.09f, 0.25f, 0.50f, 0.7f, Wing: true, Stripes: true),
        VehicleBodyType.SUV => new(0.26f, 0.58f, 0.63f, 0.22f, 0.13f, 0.42f, 0.05f, 0.64f, 0.86f, RoofRack: true),
        _ => throw new ArgumentOutOfRangeException(nameof(body), body, "not a car body"),
    };

    /// <summary>Draws the body, glass, trim and lamps of a car into the set.</summary>
    public void Build(VehicleMeshSet set, float length, float width, float height, IReadOnlyList<Vector3> wheels, float wheelRadius, Vector3 seat)
    {
        float L = length, W = width, H = height;
        float zf = L / 2, zr = -L / 2, c = Clearance;
        var noseY = Nose * H;
        var beltY = Belt * H;
        var tailY = Tail * H;
        // Each position steps back from the one before: a sedan with L = 4.5 has zf = 2.25,
        // zScreen = 1.035, zRoofF = 0.27 and zRoofR = -0.855.
        var zScreen = zf - Hood * L;
        var zRoofF = zScreen - Screen * L;
        var zRoofR = zRoofF - Roof * L;
        // The foot of the rear glass stays at least 0.05 ahead of the tail, so the outline still
        // runs front to rear when the shares use up the length.
        var zRearBase = MathF.Max(zRoofR - RearGlass * L, zr + 0.05f);
        var roofY = H - 0.05f;
        var archR = wheelRadius * 1.16f;
        // The wheels must be listed with the front axle first and the rear axle last; an empty
        // list throws here. Only z is read, as wheel centres are taken to stand one wheelRadius
        // above the ground.
        var front = wheels[0].Z;
        var rear = wheels[^1].Z;

        // the body side: nose, hood, beltline, rear deck and tail on top (raised into fenders where a wheel needs the
        // room), then the sill with its two wheel arches
        var top = new List<Vector2>
        {
            new(zf, noseY - 0.04f),
            new(zf - 0.05f, noseY),
            new(zf - Hood * L * 0.45f, noseY + (beltY - noseY) * 0.75f),
            new(zScreen, beltY),
            new(zRearBase, beltY * 0.99f),
        };
        // This point lies 0.12 ahead of the tail, so only a long enough deck gets it. On the
        // shortest deck, 0.05, it would fall in front of the glass foot and break the
        // front-to-rear order Lift relies on.
        if (zRearBase - zr > 0.3f) top.Add(new(zr + 0.12f, tailY));
        top.Add(new(zr, tailY - 0.05f));
        var fenders = new[] { front, rear };
        var o = new List<Vector2> { new(zf, c + 0.1f) };
        // Fenders rise 0.05 above the arch opening, or the opening would cut through the upper
        // edge. With wheelRadius 0.3, archR is 0.348, the arch tops out at 0.648 and the fender at
        // 0.698.
        o.AddRange(Lift(top, fenders, wheelRadius + archR + 0.05f, archR));
        o.Add(new(zr, c + 0.1f));
        o.Add(new(zr + 0.08f, c));
        // The outline went over the top from nose to tail and now returns along the underside, so
        // the rear arch must come first; swapped, the outline would cross itself.
        Arch(o, rear, wheelRadius, archR, c);
        Arch(o, front, wheelRadius, archR, c);
        o.Add(new(zf - 0.1f, c));
        VehicleMeshSet.SideExtrusion(set.paint, o.ToArray(), W - 0.06f, 0, MainSlot);

        // the lower band runs a little wider than the body above it: the shoulder line
        var bandTop = Lift([new(zf - 0.02f, noseY - 0.07f), new(zr + 0.02f, tailY - 0.1f)], fenders, wheelRadius + archR + 0.03f, archR + 0.02f);
        var band = new List<Vector2> { new(zf - 0.02f, c + 0.1f) };
        band.AddRange(bandTop);
        band.Add(new(zr + 0.02f, c + 0.1f));
        band.Add(new(zr + 0.09f, c + 0.02f));
        // The band's openings are 0.02 larger in radius and its fenders clear them by only 0.01,
        // so change this radius together with the height given to Lift.
        Arch(band, rear, wheelRadius, archR + 0.02f, c + 0.02f);
        Arch(band, front, wheelRadius, archR + 0.02f, c + 0.02f);
        band.Add(new(zf - 0.1f, c + 0.02f));
        VehicleMeshSet.SideExtrusion(set.paint, band.ToArray(), W, 0, MainSlot);

        // sills in the third colour between the arches
        var sillLen = (front - archR) - (rear + archR);
        if (sillLen > 0.2f)
            foreach (var s in new[] { -1f, 1f })
                set.paint.AddBox(new Vector3(s * (W / 2 - 0.01f), c + 0.06f, (front - archR + rear + archR) / 2), new Vector3(0.04f, 0.1f, sillLen), ThirdSlot);

        // greenhouse: glass with a painted roof and pillars
        var gw = W * Cabin;
        var gh = new[] { new Vector2(zScreen, beltY), new Vector2(zRoofF, roofY), new Vector2(zRoofR, roofY), new Vector2(zRearBase, beltY) };
        VehicleMeshSet.SideExtrusion(set.glass, gh, gw, 0, Color.White);
        set.paint.AddBox(new Vector3(0, roofY + 0.02f, (zRoofF + zRoofR) / 2), new Vector3(gw + 0.04f, 0.05f, zRoofF - zRoofR + 0.12f), MainSlot);
        foreach (var s in new[] { -1f, 1f })
        {
            var x = s * gw / 2;
            VehicleMeshSet.Beam(set.paint, new Vector3(x, beltY, zScreen - 0.04f), new Vector3(x, roofY, zRoofF - 0.03f), 0.06f, 0.08f, MainSlot);
            VehicleMeshSet.Beam(set.paint, new Vector3(x, beltY, zRearBase + 0.06f), new Vector3(x, roofY, zRoofR + 0.05f), 0.06f, 0.14f, MainSlot);
            // Only a long roof gets a middle pillar: at L = 4.5 the sedan's roof is 1.125 and has
            // one, the coupe's is 0.72 and has none.
            if (Roof * L > 0.9f) VehicleMeshSet.Beam(set.paint, new Vector3(x, beltY, (zRoofF + zRoofR) / 2 + 0.1f), new Vector3(x, roofY, (zRoofF + zRoofR) / 2 + 0.1f), 0.06f, 0.09f, MainSlot);
            // mirrors on the door, in the second colour
            set.paint.AddBox(new Vector3(s * (gw / 2 + 0.1f), beltY + 0.09f, zScreen - 0.12f), new Vector3(0.14f, 0.08f, 0.1f), SecondSlot);
        }

        // bumpers, grille, number plates
        set.trim.AddBox(new Vector3(0, c + 0.17f, zf - 0.02f), new Vector3(W * 0.98f, 0.16f, 0.1f), Plastic);
        set.trim.AddBox(new Vector3(0, c + 0.17f, zr + 0.02f), new Vector3(W * 0.98f, 0.16f, 0.1f), Plastic);
        // The grille reaches from 0.06 above the bumper to 0.02 below the nose edge. On a low nose
        // that span shrinks or turns negative, so its height is held at 0.06 or more.
        set.trim.AddBox(new Vector3(0, (noseY + c + 0.25f) / 2 + 0.02f, zf + 0.005f), new Vector3(W * 0.36f, MathF.Max(0.06f, noseY - c - 0.33f), 0.03f), Plastic);
        set.trim.AddBox(new Vector3(0, c + 0.17f, zf + 0.04f), new Vector3(0.5f, 0.11f, 0.01f), Color.White);
        set.trim.AddBox(new Vector3(0, (tailY + c) / 2, zr - 0.01f), new Vector3(0.5f, 0.11f, 0.01f), Color.White);

        // lamps
        var headY = noseY - 0.08f;
        foreach (var s in new[] { -1f, 1f })
        {
            if (RoundLamps)
            {
                set.lamps.Disc(VehicleRegion.Headlight, new Vector3(s * W * 0.36f, headY, zf - 0.01f), 0.075f, 0.04f, true);
                set.lamps.Disc(VehicleRegion.Headlight, new Vector3(s * W * 0.24f, headY, zf - 0.01f), 0.065f, 0.04f, true);
            }
            else set.lamps.Box(VehicleRegion.Headlight, new Vector3(s * W * 0.31f, headY, zf - 0.03f), new Vector3(W * 0.24f, 0.08f, 0.08f));
            // Negative x is the left side. The front and rear blinkers of one side share a region,
            // so they cannot be lit separately.
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * W * 0.46f, headY - 0.01f, zf - 0.06f), new Vector3(W * 0.06f, 0.06f, 0.1f));
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * W * 0.38f, tailY - 0.1f, zr + 0.01f), new Vector3(W * 0.14f, 0.09f, 0.05f));
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * W * 0.27f, tailY - 0.1f, zr + 0.01f), new Vector3(W * 0.08f, 0.09f, 0.05f));
            set.lamps.Box(VehicleRegion.ReverseLight, new Vector3(s * W * 0.2f, tailY - 0.1f, zr + 0.01f), new Vector3(W * 0.05f, 0.07f, 0.05f));
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * W * 0.46f, tailY - 0.1f, zr + 0.02f), new Vector3(W * 0.05f, 0.09f, 0.05f));
        }
        set.lamps.Box(VehicleRegion.TailLight, new Vector3(0, beltY + 0.05f, zRearBase + 0.03f), new Vector3(0.3f, 0.03f, 0.03f));
        set.headlightPoint = new Vector3(0, headY, zf + 0.05f);

        // shape extras
        if (Wing)
        {
            var wy = tailY + 0.22f;
            set.paint.AddBox(new Vector3(0, wy, zr + 0.2f), new Vector3(W * 0.9f, 0.03f, 0.28f), SecondSlot);
            foreach (var s in new[] { -0.3f, 0.3f })
                set.trim.AddBox(new Vector3(s * W, (wy + tailY) / 2, zr + 0.22f), new Vector3(0.03f, wy - tailY, 0.12f), Plastic);
            set.trim.AddBox(new Vector3(0, c + 0.06f, zr + 0.15f), new Vector3(W * 0.7f, 0.08f, 0.3f), Plastic);
        }
        if (Lip) set.paint.AddWedge(new Vector3(0, tailY + 0.03f, zr + 0.12f), new Vector3(W * 0.8f, 0.06f, 0.2f), SecondSlot);
        if (Scoop) set.trim.AddWedge(new Vector3(0, beltY - 0.03f + 0.04f, zScreen + Hood * L * 0.45f), new Vector3(0.45f, 0.08f, 0.5f), Plastic);
        if (Stripes)
            foreach (var s in new[] { -0.12f, 0.12f })
            {
                set.paint.AddBox(new Vector3(s, roofY + 0.047f, (zRoofF + zRoofR) / 2), new Vector3(0.14f, 0.005f, zRoofF - zRoofR + 0.1f), SecondSlot);
                VehicleMeshSet.Beam(set.paint, new Vector3(s, noseY + 0.005f, zf - 0.06f), new Vector3(s, beltY + 0.005f, zScreen + 0.02f), 0.14f, 0.01f, SecondSlot);
            }
        if (RoofRack)
            foreach (var s in new[] { -1f, 1f })
                set.trim.AddBox(new Vector3(s * gw * 0.42f, roofY + 0.09f, (zRoofF + zRoofR) / 2), new Vector3(0.04f, 0.04f, zRoofF - zRoofR), Plastic);

        // exhaust tips under the tail
        AddCabin(set, W, beltY, zScreen, seat);
    }

    /// <summary>
    /// A top line (points from front to rear) raised to at least <paramref name="height"/> over each wheel, with the
    /// fender sloping back down to the line within 0.25 m either side.
    /// </summary>
    static List<Vector2> Lift(List<Vector2> line, float[] wheelsZ, float height, float halfWidth)
    {
        // Height of the unraised line at z, interpolated between the two points around it; beyond
        // either end it is that end's height.
        float Y(float z)
        {
            for (var i = 0; i < line.Count - 1; i++)
                if (z <= line[i].X && z >= line[i + 1].X)
                {
                    var d = line[i].X - line[i + 1].X;
                    // Two points at the same z would divide by zero, so the first one's height is
                    // used.
                    return d < 1e-5f ? line[i].Y : line[i].Y + (line[i + 1].Y - line[i].Y) * (line[i].X - z) / d;
                }
            return z > line[0].X ? line[0].Y : line[^1].Y;
        }
        var zs = new SortedSet<float>(line.Select(p => p.X));
        foreach (var w in wheelsZ)
            foreach (var dz in new[] { -halfWidth - 0.25f, -halfWidth, -halfWidth * 0.5f, 0f, halfWidth * 0.5f, halfWidth, halfWidth + 0.25f })
            {
                var z = w + dz;
                // Points beyond the ends, or within 0.02 of them, are dropped, so the line keeps
                // its own end points and a fender close to the nose is cut short there.
                if (z < line[0].X - 0.02f && z > line[^1].X + 0.02f) zs.Add(z);
            }
        var result = new List<Vector2>();
        foreach (var z in zs.Reverse())
        {
            var y = Y(z);
            foreach (var w in wheelsZ)
            {
                var off = MathF.Abs(z - w);
                // Flat over the wheel, then a straight ramp back to the line. With height 0.8, y
                // 0.6 and halfWidth 0.4, off = 0.525 is halfway down the ramp and gives 0.7. The
                // maximum below keeps a line that is already higher.
                var lift = off <= halfWidth ? height : off < halfWidth + 0.25f ? height - (height - y) * (off - halfWidth) / 0.25f : y;
                y = MathF.Max(y, lift);
            }
            result.Add(new Vector2(z, y));
        }
        return result;
    }

    static void Arch(List<Vector2> o, float wheelZ, float wheelY, float radius, float bottom)
    {
        var dy = wheelY - bottom;
        // beta is how far the arc continues below the wheel centre before it meets the underside.
        // With dy 0.15 and radius 0.3 it is 30 degrees, so the arc runs from 210 degrees behind
        // the wheel, over the top, to -30 in front. An underside a full radius or more below the
        // centre gives a whole circle.
        var beta = dy >= radius ? MathF.PI / 2 : MathF.Asin(dy / radius);
        const int n = 9;
        var a0 = MathF.PI + beta;
        var a1 = -beta;
        for (var i = 0; i <= n; i++)
        {
            var a = a0 + (a1 - a0) * i / n;
            o.Add(new Vector2(wheelZ + radius * MathF.Cos(a), wheelY + radius * MathF.Sin(a)));
        }
    }

    /// <summary>Seats, dashboard and the steering-wheel place, for any body with a cabin behind <paramref name="zScreen"/>.</summary>
    internal static void AddCabin(VehicleMeshSet set, float width, float beltY, float zScreen, Vector3 seat)
    {
        foreach (var x in new[] { seat.X, -seat.X })
        {
            set.interior.AddBox(new Vector3(x, seat.Y - 0.05f, seat.Z), new Vector3(0.46f, 0.12f, 0.48f), Seat);
            VehicleMeshSet.Beam(set.interior, new Vector3(x, seat.Y, seat.Z - 0.24f), new Vector3(x, seat.Y + 0.62f, seat.Z - 0.36f), 0.46f, 0.1f, Seat);
        }
        // The dashboard stays behind the windscreen foot but at most 0.95 ahead of the seat, for
        // bodies whose glass is far forward.
        var dashZ = MathF.Min(zScreen - 0.05f, seat.Z + 0.95f);
        set.interior.AddBox(new Vector3(0, beltY - 0.1f, dashZ - 0.1f), new Vector3(width * 0.86f, 0.2f, 0.3f), Interior);
        // The dashboard's rear face is at dashZ - 0.25, so the cap keeps the steering wheel 0.05
        // clear of it when the seat is close.
        set.steeringPosition = new Vector3(seat.X, seat.Y + 0.36f, MathF.Min(seat.Z + 0.42f, dashZ - 0.3f));
    }
}
