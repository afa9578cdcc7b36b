/*
 * Builds the meshes of vans, trucks and trailers from boxes, cylinders, beams and side outlines,
 * all sized from length, width, height and wheel radius. X runs across with the left side
 * negative, Y is up, and Z runs from the tail at -L/2 to the nose at L/2. Build is the entry: vans
 * and trailers go to their own methods, while the other bodies get a chassis and a cab first and
 * then a body in the space behind the cab. Parts land in the paint, trim, glass and lamps of the
 * VehicleMeshSet passed in, so the methods work by side effect. The returned Result only tells
 * where the load sits.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using static Vantreo.Game.Models.VehicleShading;

namespace Vantreo.Game.Models;

/// <summary>Vans, job trucks and the job trailer: a cab (or none), a chassis and the body the job needs.</summary>
public static class TruckBodyShape
{
    /// <summary>What the truck's body ends up with: where its load sits.</summary>
    public readonly record struct Result(Vector3 LoadCenter, Vector3 LoadSize);

    /// <summary>
    /// The wheels list must not be empty and must run from front to rear, because the first entry
    /// shapes the cab's wheel arch and the van takes its first and last entries as front and rear.
    /// The towBoom and stakeSides flags are read only in the flatbed case, and emergencyBar only by
    /// Cab, so vans and trailers ignore all three. LoadCenter.Y is the floor's top surface for
    /// dump, flatbed and trailer loads, but the tank's axis for a tanker.
    /// </summary>
    public static Result Build(VehicleMeshSet set, VehicleBodyType body, float L, float W, float H, IReadOnlyList<Vector3> wheels, float r, Vector3 seat, bool towBoom, bool stakeSides, bool emergencyBar)
    {
        float zf = L / 2, zr = -L / 2;
        if (body == VehicleBodyType.Van) return Van(set, L, W, H, wheels, r, seat);
        if (body == VehicleBodyType.Trailer) return Trailer(set, L, W, H, wheels, r);

        var frameY = r + 0.25f;
        // The cab takes 30% of the length up to a cap of 2.1: a length of 6 gives 1.8, while 7 or
        // more gives 2.1 and leaves the rest to the body.
        var cabLen = MathF.Min(2.1f, L * 0.3f);
        var cabBack = zf - cabLen;
        // chassis rails, fuel tank and mudguards
        foreach (var s in new[] { -1f, 1f })
        {
            // The cab length cancels out of the Z centre, which works out at 0, so the rails run
            // under the cab too and stop 0.15 short of each end.
            set.trim.AddBox(new Vector3(s * 0.45f, frameY - 0.1f, (cabBack + zr) / 2 + cabLen / 2), new Vector3(0.12f, 0.25f, L - 0.3f), Plastic);
            // Only wheels behind the cab get a mudguard here, as Cab cuts an arch for the front
            // one. A wheel's X is not read: s places a guard on both sides for each entry.
            foreach (var w in wheels)
                if (w.Z < cabBack)
                {
                    // The guard reaches 1.15 radii each way from the axle, clamped so that it
                    // neither passes the tail nor enters the cab. With r = 0.5 and an axle at -2
                    // it runs from -2.575 to -1.425 if neither clamp bites.
                    var from = MathF.Max(w.Z - r * 1.15f, zr + 0.02f);
                    var to = MathF.Min(w.Z + r * 1.15f, cabBack);
                    set.trim.AddBox(new Vector3(s * (W / 2 - 0.2f), w.Y + r + 0.06f, (from + to) / 2), new Vector3(0.42f, 0.04f, to - from), Plastic);
                }
        }
        set.trim.AddCylinder(new Vector3(-W / 2 + 0.35f, frameY - 0.35f, cabBack - 0.5f), 0.25f, 0.01f, 10, Steel);
        // The quarter turn about X lays the cylinder's upright axis along Z. Starting it at -0.4
        // with a length of 0.8 centres it on the pushed point, and the Pop has to follow before
        // anything else is added to trim, or that would be turned as well.
        set.trim.Push(new Vector3(-W / 2 + 0.35f, frameY - 0.25f, cabBack - 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        set.trim.AddCylinder(new Vector3(0, -0.4f, 0), 0.24f, 0.8f, 10, Steel);
        set.trim.Pop();

        Cab(set, zf, cabLen, W, H, frameY, r, wheels[0], seat, emergencyBar);

        // A gap of 0.15 parts the body from the cab. For L = 7 the cab ends at 1.4, the bed starts
        // at 1.25 and bedLen is 4.75, reaching right to the tail.
        var bedFront = cabBack - 0.15f;
        var bedLen = bedFront - zr;
        var bedY = frameY + 0.12f;
        switch (body)
        {
            case VehicleBodyType.DumpTruck:
            {
                // The 0.35 held back leaves room for the front wall, which stands 0.3 higher than
                // the sides and so ends 0.05 below H.
                var wallH = H - bedY - 0.35f;
                var cz = bedFront - bedLen / 2;
                set.paint.AddBox(new Vector3(0, bedY + 0.06f, cz), new Vector3(W - 0.1f, 0.12f, bedLen), SecondSlot);
                foreach (var s in new[] { -1f, 1f })
                    set.paint.AddBox(new Vector3(s * (W / 2 - 0.08f), bedY + wallH / 2, cz), new Vector3(0.12f, wallH, bedLen), SecondSlot);
                // Raising the centre by 0.15 and the height by 0.3 keeps the foot of this wall at
                // bedY, so all the extra height goes on top.
                set.paint.AddBox(new Vector3(0, bedY + wallH / 2 + 0.15f, bedFront - 0.05f), new Vector3(W - 0.1f, wallH + 0.3f, 0.12f), SecondSlot);
                set.paint.AddWedge(new Vector3(0, bedY + wallH + 0.38f, bedFront + 0.4f), new Vector3(W - 0.2f, 0.06f, 0.9f), SecondSlot);
                set.paint.AddBox(new Vector3(0, bedY + wallH / 2, zr + 0.06f), new Vector3(W - 0.1f, wallH, 0.12f), SecondSlot);
                // Ribs stand at the quarter points 1, 2 and 3 only; 0 and 4 would fall on the
                // front wall and the tailgate.
                for (var i = 1; i < 4; i++)
                    foreach (var s in new[] { -1f, 1f })
                        set.paint.AddBox(new Vector3(s * (W / 2 - 0.01f), bedY + wallH / 2, bedFront - bedLen * i / 4), new Vector3(0.05f, wallH, 0.1f), ThirdSlot);
                RearLamps(set, W, frameY, zr);
                return new Result(new Vector3(0, bedY + 0.12f, cz), new Vector3(W - 0.35f, wallH, bedLen - 0.3f));
            }
            case VehicleBodyType.Tanker:
            {
                // The tank is as fat as the tighter of width and headroom allows. With W = 2.5, H
                // = 3.2 and bedY = 0.87, the width allows 1.2 but the height only 1.115, so the
                // top of the tank ends at 3.15, 0.05 below H.
                var tr = MathF.Min(W / 2 - 0.05f, (H - bedY) / 2 - 0.05f);
                var cy = bedY + tr + 0.05f;
                var len = bedLen - 0.2f;
                // After this turn local +Y points to the nose, so the cone at +len / 2 closes the
                // front end. It adds 0.16 ahead of the cylinder and still stays clear of the cab,
                // 0.09 from its back.
                set.paint.Push(new Vector3(0, cy, bedFront - 0.1f - len / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                set.paint.AddCylinder(new Vector3(0, -len / 2, 0), tr, len, 16, MainSlot);
                set.paint.AddCone(new Vector3(0, len / 2, 0), tr, tr * 0.7f, 0.16f, 16, MainSlot);
                set.paint.Pop();
                // a band in the second colour, the walkway and hatches on top
                set.paint.Push(new Vector3(0, cy, bedFront - 0.1f - len / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                // The extra 0.01 of radius lifts the band off the tank's skin so that the two
                // surfaces do not coincide, and without caps it is just a sleeve.
                set.paint.AddCylinder(new Vector3(0, -0.3f, 0), tr + 0.01f, 0.6f, 16, SecondSlot, caps: false);
                set.paint.Pop();
                set.trim.AddBox(new Vector3(0, cy + tr + 0.02f, bedFront - 0.1f - len / 2), new Vector3(0.5f, 0.04f, len * 0.9f), Steel);
                for (var i = 0; i < 3; i++)
                    set.trim.AddCylinder(new Vector3(0, cy + tr - 0.02f, bedFront - 0.6f - i * (len - 1) / 2.5f), 0.22f, 0.1f, 10, Steel);
                set.trim.AddBox(new Vector3(0, frameY + 0.05f, zr + 0.15f), new Vector3(W * 0.9f, 0.12f, 0.3f), Plastic);
                RearLamps(set, W, frameY + 0.05f, zr + 0.02f);
                return new Result(new Vector3(0, cy, bedFront - len / 2), new Vector3(W, tr * 2, len));
            }
            case VehicleBodyType.GarbageTruck:
            {
                var bodyH = H - bedY - 0.1f;
                // The last 0.9 of the bed is kept for the hopper, whose front edge starts exactly
                // where this body ends.
                var len = bedLen - 0.9f;
                var cz = bedFront - len / 2;
                // Outline points are (Z, Y) pairs, going up the front, back along the roof and
                // down the rear; SideExtrusion then spreads them across the width. Every outline
                // in this class goes round in this same direction, so keep the point order when
                // editing one.
                var outline = new[]
                {
                    new Vector2(bedFront, bedY), new Vector2(bedFront, bedY + bodyH - 0.25f), new Vector2(bedFront - 0.3f, bedY + bodyH),
                    new Vector2(bedFront - len + 0.3f, bedY + bodyH), new Vector2(bedFront - len, bedY + bodyH - 0.3f), new Vector2(bedFront - len, bedY),
                };
                VehicleMeshSet.SideExtrusion(set.paint, outline, W - 0.06f, 0, MainSlot);
                set.paint.AddBox(new Vector3(0, bedY + bodyH * 0.35f, cz), new Vector3(W - 0.02f, 0.25f, len - 0.2f), SecondSlot);
                // the hopper at the back, its open mouth and lifting arms
                var hz = bedFront - len - 0.45f;
                var hopper = new[]
                {
                    new Vector2(bedFront - len, bedY - 0.2f), new Vector2(bedFront - len, bedY + bodyH - 0.35f),
                    new Vector2(zr + 0.1f, bedY + bodyH * 0.55f), new Vector2(zr, bedY + 0.1f), new Vector2(zr + 0.2f, bedY - 0.2f),
                };
                VehicleMeshSet.SideExtrusion(set.paint, hopper, W - 0.1f, 0, ThirdSlot);
                set.trim.AddBox(new Vector3(0, bedY + 0.35f, zr - 0.005f), new Vector3(W * 0.7f, 0.4f, 0.02f), Rubber);
                foreach (var s in new[] { -1f, 1f })
                    VehicleMeshSet.Beam(set.trim, new Vector3(s * (W / 2 - 0.1f), bedY, hz), new Vector3(s * (W / 2 - 0.1f), bedY + bodyH * 0.5f, zr + 0.15f), 0.08f, 0.1f, Steel);
                // The lamps sit on the hopper's upper rear corner instead of at frame height.
                // RearLamps moves them back by 0.02, which puts their centres at zr + 0.1, the Z
                // of that corner.
                RearLamps(set, W, bedY + bodyH * 0.55f, zr + 0.12f);
                // The load spot is a small area inside the hopper near the tail, not the closed
                // body in front of it.
                return new Result(new Vector3(0, bedY + 0.05f, zr + 0.35f), new Vector3(W * 0.6f, 0.4f, 0.5f));
            }
            default: // flatbed: a deck, with stake sides, a wrecker boom or nothing but a fifth wheel
            {
                // A flatbed with neither flag has no deck and returns early with a small fixed
                // load spot. The two flags are tested separately below, so a deck can carry both
                // stakes and a boom.
                if (!towBoom && !stakeSides)
                {
                    // tractor unit: the fifth-wheel plate sits over the rear axles
                    set.trim.AddBox(new Vector3(0, frameY + 0.08f, (bedFront + zr) / 2), new Vector3(1.2f, 0.06f, bedLen * 0.8f), Plastic);
                    set.trim.AddCylinder(new Vector3(0, frameY + 0.1f, (bedFront + zr) / 2 - 0.3f), 0.55f, 0.08f, 14, Steel);
                    RearLamps(set, W, frameY, zr + 0.1f);
                    return new Result(new Vector3(0, frameY + 0.2f, zr + 1f), new Vector3(1, 0.2f, 1));
                }
                var deckY = bedY + 0.1f;
                var cz = bedFront - bedLen / 2;
                set.paint.AddBox(new Vector3(0, deckY, cz), new Vector3(W - 0.05f, 0.14f, bedLen), ThirdSlot);
                set.paint.AddBox(new Vector3(0, deckY + 0.45f, bedFront - 0.05f), new Vector3(W - 0.1f, 0.9f, 0.1f), SecondSlot);
                if (stakeSides)
                    foreach (var s in new[] { -1f, 1f })
                    {
                        // Counting from 0 to 4 gives five posts, with one at each end of the deck.
                        // Their feet start 0.05 above deckY while the deck's top is at 0.07, so
                        // they are sunk in slightly and show no gap.
                        for (var i = 0; i <= 4; i++)
                            set.trim.AddBox(new Vector3(s * (W / 2 - 0.05f), deckY + 0.35f, bedFront - bedLen * i / 4), new Vector3(0.06f, 0.6f, 0.06f), Steel);
                        set.paint.AddBox(new Vector3(s * (W / 2 - 0.05f), deckY + 0.55f, cz), new Vector3(0.05f, 0.2f, bedLen), SecondSlot);
                    }
                if (towBoom)
                {
                    // a tilting bed with the wrecker boom over the tail
                    VehicleMeshSet.Beam(set.paint, new Vector3(0, deckY + 0.1f, bedFront - 0.3f), new Vector3(0, deckY + 1.5f, zr + 0.2f), 0.22f, 0.22f, SecondSlot);
                    // The cable starts at the boom's tip and hangs to just behind the tail. The
                    // hook block below spans deckY + 0.59 to deckY + 0.71, so it covers the
                    // cable's end at 0.7.
                    VehicleMeshSet.Beam(set.trim, new Vector3(0, deckY + 1.5f, zr + 0.2f), new Vector3(0, deckY + 0.7f, zr - 0.1f), 0.03f, 0.03f, Steel);
                    set.trim.AddBox(new Vector3(0, deckY + 0.65f, zr - 0.1f), new Vector3(0.14f, 0.12f, 0.06f), Steel);
                    set.trim.AddBox(new Vector3(0, deckY - 0.1f, zr + 0.1f), new Vector3(W * 0.8f, 0.2f, 0.2f), Plastic);
                }
                RearLamps(set, W, deckY - 0.1f, zr + 0.02f);
                return new Result(new Vector3(0, deckY + 0.07f, cz), new Vector3(W - 0.3f, 1.2f, bedLen - 0.3f));
            }
        }
    }

    /// <summary>
    /// Besides adding the cab's meshes, it sets headlightPoint and steeringTilt on the set, as Van
    /// does for its own shape.
    /// </summary>
    static void Cab(VehicleMeshSet set, float zf, float cabLen, float W, float H, float frameY, float r, Vector3 frontWheel, Vector3 seat, bool emergencyBar)
    {
        var cabBottom = frameY - 0.15f;
        // The roof drops by 0.15 under an emergency bar, whose lamps reach cabTop + 0.15, so the
        // vehicle's overall height stays H either way.
        var cabTop = H - (emergencyBar ? 0.15f : 0f);
        var back = zf - cabLen;
        // side profile: a gently raked windscreen over a flat nose, with the front wheel arch cut out
        var o = new List<Vector2>
        {
            new(zf, cabBottom + 0.1f), new(zf, cabTop - 0.9f), new(zf - 0.25f, cabTop - 0.08f), new(zf - 0.35f, cabTop),
            new(back, cabTop), new(back, cabBottom),
        };
        var arch = r * 1.15f;
        var archStart = frontWheel.Z - arch;
        var archEnd = MathF.Min(frontWheel.Z + arch, zf - 0.05f);
        // The arch is cut only if it starts ahead of the cab's back wall and rises above the cab's
        // bottom edge; otherwise the outline closes with a straight bottom.
        if (archStart > back && frontWheel.Y + arch > cabBottom)
        {
            o.Add(new(archStart, cabBottom));
            for (var i = 0; i <= 8; i++)
            {
                // The angle falls from pi to 0, so the points go from the rear of the arch over
                // the top to the front, continuing the outline from the back wall. With the wheel
                // at Z = 2.5, Y = 0.5 and r = 0.5, the arc starts at Z = 1.925 and peaks at Y =
                // 1.075.
                var a = MathF.PI - MathF.PI * i / 8;
                var z = frontWheel.Z + arch * MathF.Cos(a);
                // Z only grows along the arc, so once one point passes the clamped end the rest
                // would too; the point added after the loop then brings the outline down to the
                // bottom edge.
                if (z > archEnd) break;
                // The lower limit keeps the ends of the arc from dipping under the cab when the
                // axle lies below cabBottom.
                o.Add(new(z, MathF.Max(cabBottom, frontWheel.Y + arch * MathF.Sin(a))));
            }
            o.Add(new(archEnd, cabBottom));
        }
        VehicleMeshSet.SideExtrusion(set.paint, o.ToArray(), W, 0, MainSlot);
        // a stripe in the second colour along the cab side
        foreach (var s in new[] { -1f, 1f })
            set.paint.AddBox(new Vector3(s * (W / 2 + 0.003f), cabTop - 1.2f, zf - cabLen / 2), new Vector3(0.01f, 0.14f, cabLen - 0.1f), SecondSlot);
        // sun visor over the windscreen in the third colour
        set.paint.AddBox(new Vector3(0, cabTop - 0.06f, zf - 0.3f), new Vector3(W - 0.1f, 0.06f, 0.22f), ThirdSlot);
        // glass: windscreen and the two door windows
        VehicleMeshSet.Beam(set.glass, new Vector3(0, cabTop - 0.85f, zf + 0.005f), new Vector3(0, cabTop - 0.12f, zf - 0.24f), W - 0.2f, 0.03f, Color.White);
        foreach (var s in new[] { -1f, 1f })
            set.glass.AddBox(new Vector3(s * (W / 2 + 0.004f), cabTop - 0.5f, zf - 0.5f - 0.35f), new Vector3(0.02f, 0.6f, 0.75f), Color.White);
        // grille, bumper, steps, mirrors
        set.trim.AddBox(new Vector3(0, cabBottom + 0.55f, zf + 0.01f), new Vector3(W * 0.6f, 0.6f, 0.03f), Plastic);
        set.trim.AddBox(new Vector3(0, cabBottom + 0.05f, zf + 0.05f), new Vector3(W, 0.28f, 0.14f), Plastic);
        foreach (var s in new[] { -1f, 1f })
        {
            set.trim.AddBox(new Vector3(s * (W / 2 - 0.1f), cabBottom - 0.1f, zf - cabLen + 0.5f), new Vector3(0.3f, 0.05f, 0.4f), Steel);
            VehicleMeshSet.Beam(set.trim, new Vector3(s * W / 2, cabTop - 0.7f, zf - 0.35f), new Vector3(s * (W / 2 + 0.25f), cabTop - 0.5f, zf - 0.3f), 0.03f, 0.03f, Plastic);
            set.trim.AddBox(new Vector3(s * (W / 2 + 0.27f), cabTop - 0.7f, zf - 0.3f), new Vector3(0.06f, 0.35f, 0.18f), Plastic);
            set.lamps.Box(VehicleRegion.Headlight, new Vector3(s * W * 0.36f, cabBottom + 0.3f, zf + 0.01f), new Vector3(0.3f, 0.14f, 0.06f));
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * (W / 2 - 0.06f), cabBottom + 0.3f, zf + 0.01f), new Vector3(0.1f, 0.12f, 0.06f));
        }
        if (emergencyBar)
        {
            set.trim.AddBox(new Vector3(0, cabTop + 0.03f, zf - 0.9f), new Vector3(W * 0.7f, 0.06f, 0.3f), Plastic);
            for (var i = 0; i < 4; i++)
            {
                // The four lamps centre on -0.24, -0.08, 0.08 and 0.24 of W. Each is 0.14 W wide,
                // which leaves gaps of 0.02 W and keeps the row within the 0.7 W base.
                var x = (i - 1.5f) * W * 0.16f;
                set.lamps.Box(i % 2 == 0 ? VehicleRegion.Emergency1 : VehicleRegion.Emergency2, new Vector3(x, cabTop + 0.1f, zf - 0.9f), new Vector3(W * 0.14f, 0.1f, 0.24f), Color.White);
            }
        }
        set.headlightPoint = new Vector3(0, cabBottom + 0.3f, zf + 0.1f);
        CarBodyShape.AddCabin(set, W, seat.Y + 0.4f, zf - 0.25f, seat);
        set.steeringTilt = 1.0f;
    }

    static Result Van(VehicleMeshSet set, float L, float W, float H, IReadOnlyList<Vector3> wheels, float r, Vector3 seat)
    {
        // c is the height of the van's underside; the sills, bumpers, wheel arches and load floor
        // are all measured from it.
        float zf = L / 2, zr = -L / 2, c = 0.22f;
        var hoodY = H * 0.45f;
        // Despite its name this is a Z position, that of the windscreen's upper edge, not a
        // height.
        var screenTop = zf - 1.25f;
        var o = new List<Vector2> { new(zf, c + 0.12f), new(zf, hoodY - 0.1f), new(zf - 0.15f, hoodY), new(zf - 0.6f, hoodY + 0.1f), new(screenTop, H - 0.05f), new(zr + 0.05f, H - 0.05f), new(zr, H - 0.1f), new(zr, c + 0.05f) };
        var arch = r * 1.16f;
        // The outline has just come down the tail, so the rear arch must come before the front one
        // as the underside is followed forwards. Axles between the first and last entries get no
        // arch.
        foreach (var wz in new[] { wheels[^1].Z, wheels[0].Z })
        {
            // beta is how far below the axle's level the arc must go on to meet the underside.
            // With r = 0.35 the arch radius is 0.406 and beta is asin(0.13 / 0.406), about 0.33
            // radians.
            var beta = MathF.Asin(MathF.Min(1f, (r - c) / arch));
            for (var i = 0; i <= 9; i++)
            {
                // Sweeps from pi + beta down to -beta over the top of the wheel in ten points. At
                // both ends the sine is -sin(beta), which puts Y back at c, so the arc joins the
                // flat underside without a step.
                var a = MathF.PI + beta + (-beta - MathF.PI - beta) * i / 9;
                o.Add(new(wz + arch * MathF.Cos(a), r + arch * MathF.Sin(a)));
            }
        }
        o.Add(new(zf - 0.1f, c));
        VehicleMeshSet.SideExtrusion(set.paint, o.ToArray(), W, 0, MainSlot);
        foreach (var s in new[] { -1f, 1f })
        {
            set.paint.AddBox(new Vector3(s * (W / 2 + 0.003f), H * 0.55f, (zr + screenTop) / 2), new Vector3(0.01f, 0.2f, screenTop - zr - 0.3f), SecondSlot);
            set.glass.AddBox(new Vector3(s * (W / 2 + 0.004f), H * 0.68f, zf - 1.4f), new Vector3(0.02f, 0.5f, 0.75f), Color.White);
            set.paint.AddBox(new Vector3(s * (W / 2 + 0.11f), hoodY + 0.35f, zf - 1.05f), new Vector3(0.08f, 0.22f, 0.1f), ThirdSlot);
            set.lamps.Box(VehicleRegion.Headlight, new Vector3(s * W * 0.34f, hoodY - 0.12f, zf - 0.02f), new Vector3(W * 0.22f, 0.12f, 0.08f));
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * W * 0.46f, hoodY - 0.12f, zf - 0.05f), new Vector3(W * 0.06f, 0.1f, 0.1f));
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * (W / 2 - 0.08f), H * 0.45f, zr - 0.01f), new Vector3(0.12f, 0.3f, 0.04f));
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * (W / 2 - 0.08f), H * 0.32f, zr - 0.01f), new Vector3(0.12f, 0.12f, 0.04f));
            set.lamps.Box(VehicleRegion.ReverseLight, new Vector3(s * (W / 2 - 0.08f), H * 0.25f, zr - 0.01f), new Vector3(0.12f, 0.06f, 0.04f));
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * (W / 2 - 0.08f), H * 0.57f, zr - 0.01f), new Vector3(0.12f, 0.08f, 0.04f));
        }
        VehicleMeshSet.Beam(set.glass, new Vector3(0, hoodY + 0.12f, zf - 0.62f), new Vector3(0, H - 0.1f, screenTop + 0.04f), W - 0.16f, 0.03f, Color.White);
        set.trim.AddBox(new Vector3(0, c + 0.15f, zf), new Vector3(W, 0.2f, 0.12f), Plastic);
        set.trim.AddBox(new Vector3(0, c + 0.15f, zr), new Vector3(W, 0.2f, 0.12f), Plastic);
        set.trim.AddBox(new Vector3(0, hoodY - 0.22f, zf + 0.005f), new Vector3(W * 0.4f, 0.14f, 0.02f), Plastic);
        set.trim.AddBox(new Vector3(0, H * 0.55f, zr - 0.005f), new Vector3(0.02f, H * 0.7f, 0.01f), Plastic);
        set.headlightPoint = new Vector3(0, hoodY - 0.12f, zf + 0.1f);
        CarBodyShape.AddCabin(set, W, hoodY + 0.15f, zf - 0.6f, seat);
        set.steeringTilt = 0.8f;
        // The load space always runs from 0.2 ahead of the tail to 0.8 behind the seat. With zr =
        // -2.5 and the seat at 0.8, the centre is -1.15 and the length 2.3. The length is positive
        // only while the seat is more than 1 ahead of the tail.
        return new Result(new Vector3(0, c + 0.25f, (zr + seat.Z) / 2 - 0.3f), new Vector3(W - 0.3f, H * 0.6f, seat.Z - zr - 1f));
    }

    static Result Trailer(VehicleMeshSet set, float L, float W, float H, IReadOnlyList<Vector3> wheels, float r)
    {
        float zf = L / 2, zr = -L / 2;
        // The deck clears the tyres: its underside is at 2r + 0.07, which is also the top of the
        // mudguards added below.
        var deckY = r * 2 + 0.15f;
        set.paint.AddBox(new Vector3(0, deckY, 0), new Vector3(W, 0.16f, L), MainSlot);
        set.paint.AddBox(new Vector3(0, deckY + 0.7f, zf - 0.05f), new Vector3(W, 1.3f, 0.1f), SecondSlot);
        foreach (var s in new[] { -1f, 1f })
        {
            set.trim.AddBox(new Vector3(s * 0.45f, deckY - 0.2f, 0), new Vector3(0.12f, 0.25f, L - 0.2f), Plastic);
            for (var i = 0; i <= 5; i++)
                set.trim.AddBox(new Vector3(s * (W / 2 - 0.05f), deckY + 0.6f, zf - 0.4f - (L - 0.8f) * i / 5), new Vector3(0.08f, 1.1f, 0.08f), Steel);
            // One guard per side covers all the axles, from the first to the last plus 1.15 radii
            // at each end. Axles at -2 and -3.2 with r = 0.5 give 1.2 + 1.15 = 2.35, and a single
            // axle gives just the 1.15.
            set.trim.AddBox(new Vector3(s * (W / 2 - 0.2f), r * 2 + 0.05f, (wheels[0].Z + wheels[^1].Z) / 2), new Vector3(0.45f, 0.04f, MathF.Abs(wheels[0].Z - wheels[^1].Z) + r * 2.3f), Plastic);
            set.trim.AddBox(new Vector3(s * 0.9f, deckY - 0.9f, zf - 2.5f), new Vector3(0.08f, 1.0f, 0.08f), Steel);
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * (W / 2 - 0.2f), deckY - 0.05f, zr - 0.01f), new Vector3(0.25f, 0.08f, 0.04f));
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * (W / 2 - 0.48f), deckY - 0.05f, zr - 0.01f), new Vector3(0.2f, 0.08f, 0.04f));
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * (W / 2 - 0.04f), deckY - 0.05f, zr - 0.01f), new Vector3(0.08f, 0.08f, 0.04f));
        }
        set.trim.AddBox(new Vector3(0, deckY - 0.15f, zr + 0.05f), new Vector3(W * 0.9f, 0.14f, 0.1f), Plastic);
        return new Result(new Vector3(0, deckY + 0.08f, 0), new Vector3(W - 0.2f, 1.4f, L - 0.6f));
    }

    /// <summary>
    /// y is the height of the lamp row and z the face it is mounted on. Positions count inwards
    /// from the side edge in fixed steps, with the blinker outermost, then two tail lights and the
    /// reverse light, so a wider truck only gets a wider gap in the middle. The shift of 0.02
    /// leaves just 0.005 of each lamp's depth ahead of z.
    /// </summary>
    static void RearLamps(VehicleMeshSet set, float W, float y, float z)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * (W / 2 - 0.2f), y, z - 0.02f), new Vector3(0.22f, 0.1f, 0.05f));
            set.lamps.Box(VehicleRegion.TailLight, new Vector3(s * (W / 2 - 0.42f), y, z - 0.02f), new Vector3(0.18f, 0.1f, 0.05f));
            set.lamps.Box(VehicleRegion.ReverseLight, new Vector3(s * (W / 2 - 0.58f), y, z - 0.02f), new Vector3(0.1f, 0.1f, 0.05f));
            set.lamps.Box(s < 0 ? VehicleRegion.LeftBlinker : VehicleRegion.RightBlinker, new Vector3(s * (W / 2 - 0.05f), y, z - 0.02f), new Vector3(0.08f, 0.1f, 0.05f));
        }
    }
}
