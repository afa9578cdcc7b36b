/*
 * Assembles the demo town for two named scenes that differ only in the lighting preset applied
 * near the end. Build is an iterator that runs one stage between yields, handing back rising
 * values up to 1. Buildings, street furniture and cars draw from one seeded Random in that order,
 * so an extra draw in one stage changes what the later ones produce. Static geometry is merged
 * into single meshes, while cars, walkers and effects stay separate objects with components that
 * move them. The junction at focus ties the drift car, walkers, marker, sign and camera together.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Demo;

/// <summary>
/// A small town at dusk to show the renderer off: sky, fog, 200 batched buildings with lit windows, street lamps,
/// 30 cars with their headlights on, a drifting car with tyre smoke and skid marks, a race line and a place marker.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Used as an attribute argument below, so it has to remain a compile-time constant.
    /// </summary>
    public const string Name = "demo";
    const float Pitch = 48f;     // block + road
    const float Block = 34f;
    /// <summary>
    /// 48 - 34 leaves a road 14 wide between blocks.
    /// </summary>
    const float Road = Pitch - Block;
    const int Blocks = 5;

    /// <summary>Called once per sidewalk spot so an animated walking figure can be placed there (set by the character models).</summary>
    public static Action<Scene, Vector3, Quaternion>? PlaceWalkingFigure { get; set; }

    [NamedScene(Name)]
    static IEnumerable<float> Build(Scene scene) => Build(scene, "Dusk");

    /// <summary>The same town after dark: the lighting swapped to the night preset.</summary>
    [NamedScene("demo-night")]
    static IEnumerable<float> BuildNight(Scene scene) => Build(scene, "Night");

    /// <summary>
    /// As an iterator it does nothing until enumerated, and each stage runs only when the caller
    /// asks for the next value.
    /// </summary>
    static IEnumerable<float> Build(Scene scene, string lighting)
    {
        // The fixed seed gives the same town on each run.
        var rnd = new Random(7);
        SetUpLighting(scene);
        yield return 0.1f;
        BuildGround(scene);
        yield return 0.2f;
        BuildBuildings(scene, rnd);
        yield return 0.5f;
        BuildStreetFurniture(scene, rnd);
        yield return 0.6f;
        BuildCars(scene, rnd);
        yield return 0.8f;
        BuildEffects(scene);
        BuildWalkers(scene);
        BuildCamera(scene);
        // SetUpLighting has registered both presets and left Dusk active, so this is the step that
        // turns the town to night for the second scene.
        RenderSettings.For(scene).ApplyPreset(lighting);
        // Shares its x and z offsets with the place marker in BuildEffects and hangs 2.9 above it,
        // so move the two together.
        DemoHud.Build(scene, focus + new Vector3(-3.2f, 5.3f, 15f));
        yield return 1f;
    }

    /// <summary>
    /// Registers both presets whichever scene is being built; Build then selects one by name, so
    /// the names here must match the strings it passes.
    /// </summary>
    static void SetUpLighting(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        var sunObj = scene.CreateObject("Sun");
        sunObj.Transform.Rotation = MathUtil.FromEulerDegrees(14f, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.CastsShadows = true;
        settings.Sun = sun;

        var dusk = new LightingPreset("Dusk")
        {
            SunColor = new Color(1f, 0.62f, 0.4f), SunIntensity = 0.95f,
            AmbientSky = new Color(0.34f, 0.38f, 0.58f), AmbientEquator = new Color(0.42f, 0.34f, 0.36f), AmbientGround = new Color(0.16f, 0.13f, 0.12f),
            FogColor = new Color(0.78f, 0.55f, 0.5f), FogStart = 30f, FogEnd = 380f,
        };
        dusk.SkyValues.SetFloat(ShaderProperty.AtmosphereThickness, 0.78f);
        // Reusing the fog colour below the horizon lets distant ground fade into the sky without a
        // visible seam.
        dusk.SkyValues.SetColor(ShaderProperty.GroundColor, dusk.FogColor);
        dusk.SkyValues.SetColor(ShaderProperty.CloudsTint, new Color(1f, 0.72f, 0.62f));
        dusk.SkyValues.SetFloat(ShaderProperty.Exposure, 1.05f);
        var night = new LightingPreset("Night")
        {
            SunColor = new Color(0.4f, 0.45f, 0.7f), SunIntensity = 0.15f,
            AmbientSky = new Color(0.08f, 0.1f, 0.2f), AmbientEquator = new Color(0.06f, 0.06f, 0.1f), AmbientGround = new Color(0.03f, 0.03f, 0.04f),
            FogColor = new Color(0.06f, 0.07f, 0.12f), FogStart = 20f, FogEnd = 300f,
        };
        night.SkyValues.SetFloat(ShaderProperty.AtmosphereThickness, 1f);
        night.SkyValues.SetColor(ShaderProperty.GroundColor, night.FogColor);
        settings.AddPreset(dusk);
        settings.AddPreset(night);
        settings.Sky = RenderSettings.CreateDefaultSky();
        settings.Sky.MainColor = new Color(0.2f, 0.32f, 0.62f);
        settings.ApplyPreset("Dusk");
        // Set for dusk as well as night, since neither preset touches this global here.
        ShaderGlobals.SetFloat(ShaderProperty.IsNight, 1f);
        ShaderGlobals.SetFloat(ShaderProperty.HighQuality, 1f);
        // Only a starting value: DemoCameraRig rewrites it in each late frame, switching between 1
        // and 0 every half second.
        ShaderGlobals.SetFloat(ShaderProperty.Blink, 1f);
    }

    /// <summary>
    /// Blocks + 1 roads frame the blocks, centred on the origin: k = 0 gives -120, k = 3 gives 24
    /// and k = 5 gives 120.
    /// </summary>
    static float RoadCenter(int k) => (k - Blocks / 2f) * Pitch;           // k = 0..Blocks
    /// <summary>
    /// Blocks sit halfway between roads: i = 0 gives -96, i = 2 gives 0 and i = 4 gives 96.
    /// </summary>
    static float BlockCenter(int i) => (i - (Blocks - 1) / 2f) * Pitch;    // i = 0..Blocks-1

    /// <summary>
    /// Puts the whole ground into one mesh. Surfaces that overlap are separated by small height
    /// steps (-0.02, 0, 0.005, 0.012) because coplanar planes would flicker against each other.
    /// </summary>
    static void BuildGround(Scene scene)
    {
        var world = new Material("Ground", ShaderKind.World);
        var b = new MeshBuilder();
        var half = Pitch * Blocks / 2f;
        b.AddPlane(new Vector3(0, -0.02f, 0), new Vector2(2400, 2400), 1, new Color(0.3f, 0.36f, 0.22f));
        var asphalt = new Color(0.2f, 0.2f, 0.22f);
        var line = new Color(0.9f, 0.88f, 0.8f);
        var kerb = new Color(0.55f, 0.54f, 0.52f);
        for (var k = 0; k <= Blocks; k++)
        {
            var c = RoadCenter(k);
            // 240 between the outer road centres plus one road width makes 254, so the streets
            // also cover the outer corners.
            var len = half * 2f + Road;
            b.AddPlane(new Vector3(c, 0f, 0f), new Vector2(Road, len), 1, asphalt);
            // Streets along X lie 0.005 above those along Z, which settles which one shows where
            // they cross.
            b.AddPlane(new Vector3(0f, 0.005f, c), new Vector2(len, Road), 1, asphalt);
            // dashed centre lines
            for (var d = -half; d < half; d += 6f)
            {
                // Each dash covers d to d + 3 and the step is 6, so dashes and gaps are equally
                // long.
                b.AddPlane(new Vector3(c, 0.012f, d + 1.5f), new Vector2(0.25f, 3f), 1, line);
                b.AddPlane(new Vector3(d + 1.5f, 0.012f, c), new Vector2(3f, 0.25f), 1, line);
            }
        }
        for (var i = 0; i < Blocks; i++)
            for (var j = 0; j < Blocks; j++)
            {
                // sidewalk slab with a kerb edge
                b.AddBox(new Vector3(BlockCenter(i), 0.09f, BlockCenter(j)), new Vector3(Block, 0.18f, Block), kerb);
            }
        var o = scene.CreateObject("Ground");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Ground");
        r.Material = world;
        r.ShadowMode = ShadowMode.Off;
    }

    static readonly Color[] wallColors =
    [
        new(0.82f, 0.74f, 0.62f), new(0.7f, 0.46f, 0.38f), new(0.62f, 0.66f, 0.7f), new(0.86f, 0.82f, 0.74f),
        new(0.55f, 0.6f, 0.52f), new(0.76f, 0.6f, 0.48f), new(0.5f, 0.52f, 0.6f), new(0.9f, 0.86f, 0.8f),
    ];

    /// <summary>
    /// Fills each block with two rows of four lots, 5 * 5 * 8 = 200 buildings, and merges them into
    /// one renderer. The building meshes are only input to the merge and get no objects of their
    /// own.
    /// </summary>
    static void BuildBuildings(Scene scene, Random rnd)
    {
        var walls = new Material("Buildings", ShaderKind.World);
        var parts = new List<CombineInstance>();
        var lotW = Block / 4f;
        var lotD = Block / 2f;
        for (var i = 0; i < Blocks; i++)
            for (var j = 0; j < Blocks; j++)
            {
                var centre = new Vector3(BlockCenter(i), 0.18f, BlockCenter(j));
                var distance = new Vector2(centre.X, centre.Z).Length();
                for (var lx = 0; lx < 4; lx++)
                    for (var lz = 0; lz < 2; lz++)
                    {
                        // Lots are 8.5 wide, so a building is between 6.1 and 7.3 wide and always
                        // leaves a gap to its neighbour.
                        var w = lotW - 1.2f - (float)rnd.NextDouble() * 1.2f;
                        var d = lotD - 3f - (float)rnd.NextDouble() * 3f;
                        // Shrinks the height range away from the centre: 1 for the middle block,
                        // while the corner blocks, about 136 out, would get 0.15 and are held at
                        // 0.25.
                        var tall = MathF.Max(0.25f, 1f - distance / 160f);
                        // The middle block gets 2 to 11 floors and the corner blocks 2 to 4; about
                        // one building in twelve gains 8 more.
                        var floors = 2 + (int)(rnd.NextDouble() * 10 * tall) + (rnd.NextDouble() < 0.08 ? 8 : 0);
                        var mesh = BuildingMesh(w, d, floors, wallColors[rnd.Next(wallColors.Length)], rnd);
                        // Half the depth is added back so that the street front stands 1.6 inside
                        // the block edge however deep the building is. With a depth of at most 14,
                        // the two rows stay at least 2.8 apart.
                        var pos = centre + new Vector3(-Block / 2f + lotW * (lx + 0.5f), 0f, lz == 0 ? -Block / 2f + d / 2f + 1.6f : Block / 2f - d / 2f - 1.6f);
                        // the back row faces the other street
                        var rot = lz == 0 ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity;
                        // Row-vector matrices apply left to right, so the building turns about its
                        // own centre before it is moved to its lot.
                        parts.Add(new CombineInstance(mesh, rot * Matrix4x4.CreateTranslation(pos), [walls]));
                    }
            }
        // Combine also returns the material list for the merged mesh, and the renderer must use
        // that list so submeshes and materials line up.
        var town = Mesh.Combine(parts, out var mats, "Town buildings");
        var o = scene.CreateObject("Buildings");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = town;
        r.Materials = mats;
    }

    /// <summary>
    /// Models one building centred on the origin with its base at y = 0 and its shop front towards
    /// +Z; the caller turns and places it. The number of random draws depends on its size and
    /// floors, so changing either shifts all later choices.
    /// </summary>
    static Mesh BuildingMesh(float w, float d, int floors, Color wall, Random rnd)
    {
        const float floorH = 3.1f;
        var h = floors * floorH + 0.6f;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, h / 2f, 0), new Vector3(w, h, d), wall);
        b.AddBox(new Vector3(0, h + 0.25f, 0), new Vector3(w + 0.4f, 0.5f, d + 0.4f), wall * 0.7f);
        // ground-floor shop band towards the street (+Z)
        b.AddBox(new Vector3(0, 1.6f, d / 2f + 0.05f), new Vector3(w * 0.9f, 2.4f, 0.1f), new Color(0.16f, 0.15f, 0.14f));
        // Region is builder state that tags the boxes added after it, so it must be cleared once
        // the glowing shop window is in, or the roof box would glow too.
        b.Region = (int)WorldRegion.NightGlow;
        b.AddBox(new Vector3(0, 1.5f, d / 2f + 0.12f), new Vector3(w * 0.8f, 1.6f, 0.05f), new Color(0.95f, 0.75f, 0.45f));
        b.Region = null;
        // The roof slab ends at h + 0.5 and this box is 1.2 high, so a centre at h + 1.1 rests it
        // on the slab.
        if (rnd.NextDouble() < 0.5) b.AddBox(new Vector3(w * 0.2f, h + 1.1f, -d * 0.2f), new Vector3(1.6f, 1.2f, 1.6f), new Color(0.45f, 0.45f, 0.47f));
        var lit = new Color(1f, 0.8f, 0.5f);
        var cool = new Color(0.75f, 0.85f, 1f);
        var dark = new Color(0.14f, 0.17f, 0.24f);
        // Starts at 1 because the ground floor has the shop band; a building of 2 floors gets a
        // single row of windows.
        for (var f = 1; f < floors; f++)
        {
            var y = f * floorH + 1.4f;
            // The 0.03 holds the panes just in front of the wall so the two surfaces don't fight.
            // The side walls below swap w and d, as their facade runs along the depth.
            Windows(b, rnd, w, y, d / 2f + 0.03f, Vector3.UnitZ, Vector3.UnitX, lit, cool, dark);
            Windows(b, rnd, w, y, d / 2f + 0.03f, -Vector3.UnitZ, -Vector3.UnitX, lit, cool, dark);
            Windows(b, rnd, d, y, w / 2f + 0.03f, Vector3.UnitX, -Vector3.UnitZ, lit, cool, dark);
            Windows(b, rnd, d, y, w / 2f + 0.03f, -Vector3.UnitX, Vector3.UnitZ, lit, cool, dark);
        }
        return b.Build("Building");
    }

    /// <summary>
    /// Lays one row of windows on one wall. normal points out of the wall and along runs across it,
    /// which lets the same code serve all four sides.
    /// </summary>
    static void Windows(MeshBuilder b, Random rnd, float facadeWidth, float y, float offset, Vector3 normal, Vector3 along, Color lit, Color cool, Color dark)
    {
        // Aims for windows about 2.4 apart, then spreads them evenly: a facade of 13 gives 5
        // windows with a step of 2.6. The minimum of 1 keeps the division below valid on a narrow
        // wall.
        var count = Math.Max(1, (int)(facadeWidth / 2.4f));
        var step = facadeWidth / count;
        for (var i = 0; i < count; i++)
        {
            var c = normal * offset + along * (-facadeWidth / 2f + step * (i + 0.5f)) + new Vector3(0, y, 0);
            // A single roll decides both state and tint: below 0.12 is cool, from there to 0.55 is
            // warm, and the rest is dark, so 45 percent of windows are unlit.
            var roll = rnd.NextDouble();
            var on = roll < 0.55;
            b.Region = on ? (int)WorldRegion.NightGlow : null;
            var col = on ? (roll < 0.12 ? cool : lit) : dark;
            // Half the width as a share of the step, so a pane fills 64 percent of its slot and
            // the wall shows between panes.
            var hw = along * (step * 0.32f);
            var hh = new Vector3(0, 0.75f, 0);
            b.AddQuadFacing(c - hw + hh, c + hw + hh, c + hw - hh, c - hw - hh, normal, col);
        }
        // The last window may have been lit, so the tag is cleared before the caller adds more
        // geometry.
        b.Region = null;
    }

    /// <summary>
    /// Puts four lamps and two trees on each block and merges their meshes into one renderer. Only
    /// the point lights become separate objects.
    /// </summary>
    static void BuildStreetFurniture(Scene scene, Random rnd)
    {
        var mat = new Material("Street furniture", ShaderKind.World);
        var lampMesh = new MeshBuilder();
        lampMesh.AddCylinder(Vector3.Zero, 0.09f, 5.2f, 6, new Color(0.2f, 0.21f, 0.23f));
        lampMesh.AddBox(new Vector3(0, 5.2f, 0.6f), new Vector3(0.12f, 0.12f, 1.3f), new Color(0.2f, 0.21f, 0.23f));
        lampMesh.Region = (int)WorldRegion.NightGlow;
        lampMesh.AddBox(new Vector3(0, 5.1f, 1.15f), new Vector3(0.45f, 0.12f, 0.35f), new Color(1f, 0.85f, 0.55f));
        var lamp = lampMesh.Build("Street lamp");
        var treeB = new MeshBuilder();
        treeB.AddCylinder(Vector3.Zero, 0.18f, 2.2f, 6, new Color(0.35f, 0.25f, 0.16f));
        treeB.AddSphere(new Vector3(0, 3.3f, 0), 1.7f, 7, 5, new Color(0.26f, 0.42f, 0.2f));
        var tree = treeB.Build("Tree");
        var parts = new List<CombineInstance>();
        var lampIndex = 0;
        for (var i = 0; i < Blocks; i++)
            for (var j = 0; j < Blocks; j++)
            {
                var cx = BlockCenter(i);
                var cz = BlockCenter(j);
                for (var corner = 0; corner < 4; corner++)
                {
                    var sx = corner % 2 == 0 ? -1f : 1f;
                    var sz = corner < 2 ? -1f : 1f;
                    var p = new Vector3(cx + sx * (Block / 2f - 0.8f), 0.18f, cz + sz * (Block / 2f - 0.8f));
                    // lamp arm reaches over the road
                    var rot = Matrix4x4.CreateRotationY(MathF.Atan2(sx, 0f));
                    parts.Add(new CombineInstance(lamp, rot * Matrix4x4.CreateTranslation(p), [mat]));
                    // Only every second lamp gets a real light, 50 for 100 lamps. With four
                    // corners per block the even counts always fall on corners 0 and 2, so the lit
                    // ones are all on the -X side.
                    if ((lampIndex++ & 1) == 0)
                    {
                        var lo = scene.CreateObject("Lamp light");
                        // The lamp head is 1.15 along the arm and the light hangs just below it,
                        // so this offset must follow any change to the lamp mesh.
                        lo.Transform.Position = p + new Vector3(sx * 1.15f, 4.9f, 0f);
                        var l = lo.AddComponent<Light>();
                        l.Type = LightType.Point;
                        l.Color = new Color(1f, 0.78f, 0.5f);
                        l.Intensity = 2.4f;
                        l.Range = 18f;
                    }
                }
                for (var t = 0; t < 2; t++)
                {
                    var p = new Vector3(cx + (t == 0 ? -6f : 7f), 0.18f, cz + Block / 2f - 0.9f + (float)rnd.NextDouble() * 0.2f);
                    var s = 0.8f + (float)rnd.NextDouble() * 0.5f;
                    // Scaling comes before the move, so the trunk's base stays on the slab at any
                    // size from 0.8 to 1.3.
                    parts.Add(new CombineInstance(tree, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p), [mat]));
                }
            }
        var o = scene.CreateObject("Street furniture");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Combine(parts, out var mats, "Street furniture");
        r.Materials = mats;
    }

    static readonly Color[] paints =
    [
        new(0.75f, 0.08f, 0.06f), new(0.05f, 0.2f, 0.55f), new(0.92f, 0.92f, 0.9f), new(0.08f, 0.08f, 0.09f),
        new(0.95f, 0.6f, 0.05f), new(0.1f, 0.45f, 0.25f), new(0.55f, 0.57f, 0.6f), new(0.35f, 0.1f, 0.45f),
    ];

    /// <summary>
    /// Creates 30 cars that share two meshes and one material; their looks differ through
    /// per-renderer properties. DemoCar then moves each one along its lane.
    /// </summary>
    static void BuildCars(Scene scene, Random rnd)
    {
        var body = new Material("Car body") { Variant = GameShading.Vehicle };
        var car = CarMesh(false);
        var police = CarMesh(true);
        // Holds two opposite lanes for each street in both directions, 2.6 either side of the
        // centre line. Five road indices remain after the skip below, which makes 20 lanes.
        var lanes = new List<(Vector3 Start, Vector3 Dir)>();
        var len = Pitch * Blocks + Road;
        for (var k = 0; k <= Blocks; k++)
        {
            // the drift car owns the junction in front of the camera
            if (k == 3) continue;
            var c = RoadCenter(k);
            lanes.Add((new Vector3(c + 2.6f, 0f, -len / 2f), Vector3.UnitZ));
            lanes.Add((new Vector3(c - 2.6f, 0f, len / 2f), -Vector3.UnitZ));
            lanes.Add((new Vector3(len / 2f, 0f, c + 2.6f), -Vector3.UnitX));
            lanes.Add((new Vector3(-len / 2f, 0f, c - 2.6f), Vector3.UnitX));
        }
        for (var n = 0; n < 30; n++)
        {
            var isPolice = n == 3;
            // 7 and 20 have no common factor, so the first 20 cars each get a lane of their own,
            // and cars 20 to 23 reuse lanes 0, 7, 14 and 1.
            var lane = lanes[(n * 7) % lanes.Count];
            var laneLength = len;
            if (n >= 24)
            {
                // a few cars on the avenue ahead of the camera, kept clear of the drift junction
                var k3 = RoadCenter(3);
                // Both directions cover z from 40 to 174. The junction centre is at 24 and the
                // drift circle has a radius of 9, so these cars wrap around before reaching it.
                lane = n % 2 == 0 ? (new Vector3(k3 + 2.6f, 0f, k3 + 16f), Vector3.UnitZ) : (new Vector3(k3 - 2.6f, 0f, k3 + 150f), -Vector3.UnitZ);
                laneLength = 134f;
            }
            var o = scene.CreateObject(isPolice ? "Police car" : $"Car {n}");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = isPolice ? police : car;
            r.Material = body;
            // The police car takes no random draw here, so moving it to another index reshuffles
            // the paints, speeds and offsets of other cars.
            var paint = isPolice ? new Color(0.95f, 0.95f, 0.95f) : paints[rnd.Next(paints.Length)];
            r.Properties.SetColor(GameShaderProperty.MainColor, paint);
            r.Properties.SetColor(GameShaderProperty.SecondColor, isPolice ? new Color(0.05f, 0.05f, 0.08f) : paint * 0.8f);
            r.Properties.SetColor(ShaderProperty.GlassColor, new Color(0.1f, 0.13f, 0.17f, 0.9f));
            r.Properties.SetColor(GameShaderProperty.WheelsColor, new Color(0.7f, 0.7f, 0.72f));
            r.Properties.SetFloat(GameShaderProperty.LightsIntensity, 1f);
            // Lamp states follow from the index rather than from chance: every fifth car brakes,
            // and cars 2, 9, 16 and 23 signal left.
            r.Properties.SetFloat(GameShaderProperty.BrakeLightIntensity, n % 5 == 0 ? 1f : 0f);
            r.Properties.SetFloat(GameShaderProperty.LeftBlinkerIntensity, n % 7 == 2 ? 1f : 0f);
            if (isPolice)
            {
                r.Properties.SetColor(GameShaderProperty.EmergencyColor1, new Color(1f, 0.05f, 0.05f));
                r.Properties.SetColor(GameShaderProperty.EmergencyColor2, new Color(0.1f, 0.3f, 1f));
                r.Properties.SetFloat(GameShaderProperty.EmergencyLightIntensity, 1f);
            }
            var drive = o.AddComponent<DemoCar>();
            drive.Start = lane.Start;
            drive.Direction = lane.Dir;
            drive.Length = laneLength;
            drive.Speed = 6f + (float)rnd.NextDouble() * 6f;
            // Starts each car somewhere along its lane; DemoCar wraps the offset at Length, so the
            // range must be the same laneLength.
            drive.Offset = (float)rnd.NextDouble() * laneLength;
            AddHeadlight(o);
        }
    }

    /// <summary>
    /// Adds a single spot light for both lamps as a child at the car's nose, so it moves and turns
    /// with the car.
    /// </summary>
    static void AddHeadlight(SceneObject car)
    {
        var head = car.CreateChild("Headlights", new Vector3(0f, 0.7f, 2.2f));
        head.Transform.LocalRotation = MathUtil.FromEulerDegrees(8f, 0f, 0f);
        var l = head.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Color = new Color(1f, 0.93f, 0.8f);
        l.Intensity = 2.2f;
        l.Range = 24f;
        l.SpotAngle = 55f;
    }

    /// <summary>A low-poly hatchback facing +Z, 1.8 wide and 4.2 long, sitting on the ground.</summary>
    public static Mesh CarMesh(bool police)
    {
        // Geometry is grouped by Region, which marks what each piece is so that the shader can
        // apply the matching colour or lamp intensity. Painted parts are left white because their
        // colours come from the renderer's properties.
        var b = new MeshBuilder();
        b.Region = (int)VehicleRegion.MainPaint;
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.56f, 4.2f), Color.White);
        b.AddWedge(new Vector3(0, 0.97f, 1.45f), new Vector3(1.7f, 0.14f, 1.3f), Color.White);
        // cabin: roof and pillars in paint, windows in glass
        b.AddBox(new Vector3(0, 1.48f, -0.35f), new Vector3(1.5f, 0.08f, 1.9f), Color.White);
        b.Region = (int)VehicleRegion.Glass;
        b.AddBox(new Vector3(0, 1.17f, -0.35f), new Vector3(1.56f, 0.55f, 1.8f), Color.White);
        // Push applies a local position and tilt for the sloping windscreen, and needs its
        // matching Pop or everything after it would be tilted too.
        b.Push(new Vector3(0, 1.17f, 0.75f), MathUtil.FromEulerDegrees(-35f, 0f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(1.5f, 0.62f, 0.06f), Color.White);
        b.Pop();
        b.Region = (int)VehicleRegion.SecondPaint;
        b.AddBox(new Vector3(0, 0.4f, 2.12f), new Vector3(1.82f, 0.18f, 0.12f), Color.White);
        b.AddBox(new Vector3(0, 0.4f, -2.12f), new Vector3(1.82f, 0.18f, 0.12f), Color.White);
        b.Region = (int)VehicleRegion.Headlight;
        b.AddBox(new Vector3(-0.62f, 0.74f, 2.11f), new Vector3(0.38f, 0.16f, 0.04f), Color.White);
        b.AddBox(new Vector3(0.62f, 0.74f, 2.11f), new Vector3(0.38f, 0.16f, 0.04f), Color.White);
        b.Region = (int)VehicleRegion.TailLight;
        b.AddBox(new Vector3(-0.66f, 0.76f, -2.11f), new Vector3(0.34f, 0.14f, 0.04f), Color.White);
        b.AddBox(new Vector3(0.66f, 0.76f, -2.11f), new Vector3(0.34f, 0.14f, 0.04f), Color.White);
        b.Region = (int)VehicleRegion.LeftBlinker;
        b.AddBox(new Vector3(-0.86f, 0.74f, 2.1f), new Vector3(0.08f, 0.1f, 0.05f), Color.White);
        b.AddBox(new Vector3(-0.86f, 0.76f, -2.1f), new Vector3(0.08f, 0.1f, 0.05f), Color.White);
        b.Region = (int)VehicleRegion.RightBlinker;
        b.AddBox(new Vector3(0.86f, 0.74f, 2.1f), new Vector3(0.08f, 0.1f, 0.05f), Color.White);
        b.AddBox(new Vector3(0.86f, 0.76f, -2.1f), new Vector3(0.08f, 0.1f, 0.05f), Color.White);
        if (police)
        {
            b.Region = (int)VehicleRegion.Emergency1;
            b.AddBox(new Vector3(-0.35f, 1.6f, -0.35f), new Vector3(0.6f, 0.16f, 0.3f), Color.White);
            b.Region = (int)VehicleRegion.Emergency2;
            b.AddBox(new Vector3(0.35f, 1.6f, -0.35f), new Vector3(0.6f, 0.16f, 0.3f), Color.White);
        }
        foreach (var (x, z) in new[] { (-0.82f, 1.35f), (0.82f, 1.35f), (-0.82f, -1.35f), (0.82f, -1.35f) })
        {
            // The roll of 90 degrees lays the cylinder's upright axis along the axle. The height
            // equals the tyre radius of 0.34, so the wheels just touch the ground.
            b.Push(new Vector3(x, 0.34f, z), MathUtil.FromEulerDegrees(0f, 0f, 90f));
            b.Region = (int)VehicleRegion.Plain;
            b.AddCylinder(new Vector3(0, -0.13f, 0), 0.34f, 0.26f, 10, new Color(0.06f, 0.06f, 0.06f));
            b.Region = (int)VehicleRegion.Rims;
            // At 0.28 against the tyre's 0.26, the rim sticks out 0.01 on each side and stays
            // visible.
            b.AddCylinder(new Vector3(0, -0.14f, 0), 0.2f, 0.28f, 8, Color.White);
            b.Pop();
        }
        b.Region = null;
        return b.Build(police ? "Police car" : "Hatchback");
    }

    /// <summary>
    /// Centre of the junction where both roads have index 3, at (24, 0, 24). BuildCars leaves out
    /// the regular lanes of those roads for the same reason, so the two indices must change
    /// together.
    /// </summary>
    static Vector3 focus = new(RoadCenter(3), 0f, RoadCenter(3));

    // people on the avenue's pavements ahead of the camera
    static void BuildWalkers(Scene scene)
    {
        // A placer assigned from outside replaces the built-in townsperson, but only if it is set
        // before the scene reaches this stage.
        var place = PlaceWalkingFigure ?? PlaceTownsperson;
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Alternates between x = 16.4 and x = 31.6, each 0.6 inside the kerb.
            var x = focus.X + side * (Road / 2f + 0.6f);
            var z = focus.Z + Road / 2f + 1f + i * 2.5f;
            place(scene, new Vector3(x, 0.18f, z), Quaternion.Identity);
        }
    }

    /// <summary>
    /// Default placer: builds an avatar, starts its walk animation and gives it a DemoWalker with a
    /// path 22 long towards +Z.
    /// </summary>
    static void PlaceTownsperson(Scene scene, Vector3 at, Quaternion rotation)
    {
        var looks = Game.Models.AvatarLook.Townsfolk;
        // Derives the look from the position, which leaves the shared Random alone and gives the
        // same person at the same spot. The first walker, at x 16.4 and z 32, gives 240 before the
        // remainder.
        var n = (int)MathF.Abs(at.Z * 7f + at.X) % looks.Length;
        var person = Game.Models.AvatarBuilder.Build(scene, looks[n], Game.Models.AvatarRole.Pedestrian, name: "Walker");
        person.Transform.SetPositionAndRotation(at, rotation);
        person.animator.SetBool("walk", true);
        person.CombineMesh();
        var walk = person.SceneObject.AddComponent<DemoWalker>();
        walk.From = at;
        walk.To = at + new Vector3(0f, 0f, 22f);
        // Staggers the walkers in five steps from 0 to 1.48 so they aren't all at the same point
        // of their paths.
        walk.Progress = (n % 5) * 0.37f;
    }

    /// <summary>
    /// Sets up what surrounds the junction: the drift car with its smoke, exhaust flame and skid
    /// marks, the race line and the place marker.
    /// </summary>
    static void BuildEffects(Scene scene)
    {
        var body = new Material("Drift car") { Variant = GameShading.Vehicle };
        var o = scene.CreateObject("Drift car");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CarMesh(false);
        r.Material = body;
        r.Properties.SetColor(GameShaderProperty.MainColor, new Color(0.95f, 0.75f, 0.05f));
        r.Properties.SetColor(GameShaderProperty.SecondColor, new Color(0.08f, 0.08f, 0.08f));
        r.Properties.SetColor(GameShaderProperty.WheelsColor, new Color(0.1f, 0.1f, 0.1f));
        r.Properties.SetFloat(GameShaderProperty.LightsIntensity, 1f);
        r.Properties.SetFloat(GameShaderProperty.BrakeLightIntensity, 1f);
        r.Properties.SetFloat(GameShaderProperty.BrakeDiskHeat, 2f);
        AddHeadlight(o);
        var drift = o.AddComponent<DemoDrifter>();
        drift.Center = focus;
        // DemoDrifter.OnStart replays the 5 radians before this angle to lay earlier marks, so the
        // centre, angle and both trails have to be in place before it runs.
        drift.Angle = 2.2f;
        var marks = new Material("Skid marks", ShaderKind.Transparent);
        // The trails are scene objects of their own rather than children of the car, as
        // DemoDrifter feeds them world positions that must stay behind on the road.
        drift.LeftMark = scene.CreateObject("Skid left").AddComponent<TrailMesh>();
        drift.RightMark = scene.CreateObject("Skid right").AddComponent<TrailMesh>();
        drift.LeftMark.Material = drift.RightMark.Material = marks;
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var smoke = o.CreateChild("Tyre smoke", new Vector3(x, 0.3f, -1.35f)).AddComponent<ParticleSystem>();
            smoke.RateOverTime = 25f;
            // Adds to the timed rate. At 0.9 * 9 = 8.1 units a second this gives about 32 more
            // particles, so with 25 a second and a life of 2.2 roughly 126 exist at once, below
            // the cap of 300.
            smoke.RateOverDistance = 4f;
            smoke.Lifetime = 2.2f;
            smoke.StartSize = 0.7f;
            smoke.EndSize = 4.5f;
            smoke.StartSpeed = 1.2f;
            smoke.GravityModifier = -0.04f;
            smoke.StartColor = new Color(0.92f, 0.9f, 0.9f, 0.55f);
            smoke.EndColor = new Color(0.85f, 0.82f, 0.82f, 0f);
            smoke.MaxParticles = 300;
        }
        var flame = o.CreateChild("Exhaust", new Vector3(0.5f, 0.35f, -2.2f)).AddComponent<ParticleSystem>();
        // Points out of the back of the car, because the model faces +Z.
        flame.LocalDirection = -Vector3.UnitZ;
        flame.RateOverTime = 40f;
        flame.Lifetime = 0.18f;
        flame.StartSize = 0.35f;
        flame.EndSize = 0.1f;
        flame.StartSpeed = 4f;
        flame.SpreadAngle = 10f;
        flame.Additive = true;
        flame.StartColor = new Color(0.4f, 0.6f, 1f, 1f);
        flame.EndColor = new Color(1f, 0.4f, 0.1f, 0f);

        // race line along the avenue towards the next junction
        var lineObj = scene.CreateObject("Race line");
        var line = lineObj.AddComponent<LineRenderer>();
        line.FlatOnGround = true;
        line.Additive = true;
        line.RaceLineStyle = true;
        line.Width = 0.7f;
        line.StartColor = new Color(0.1f, 1f, 0.4f, 0.9f);
        line.EndColor = new Color(1f, 0.25f, 0.1f, 0.9f);
        var pts = new Vector3[24];
        for (var i = 0; i < pts.Length; i++)
        {
            // The float divisor avoids integer division and makes t run from exactly 0 to exactly
            // 1 over the 24 points.
            var t = i / (pts.Length - 1f);
            // Weaves 1.2 either side of x = 21.4 while z goes from 36 to 106. The height of 0.04
            // keeps the line above the lane dashes at 0.012.
            pts[i] = focus + new Vector3(-2.6f + MathF.Sin(t * 5f) * 1.2f, 0.04f, 12f + t * 70f);
        }
        line.SetPositions(pts);

        // place marker over the next job
        var marker = scene.CreateObject("Place marker");
        marker.Transform.Position = focus + new Vector3(-3.2f, 2.4f, 15f);
        var bb = marker.AddComponent<Billboard>();
        bb.Texture = MarkerTexture();
        bb.Size = new Vector2(2.2f, 2.2f);
        bb.Color = new Color(1f, 0.85f, 0.2f);
    }

    /// <summary>
    /// Draws the marker from distances rather than loading an image. Pixels are white and only
    /// alpha varies, so the billboard's Color decides the tint.
    /// </summary>
    static Texture MarkerTexture()
    {
        const int n = 64;
        var t = new Texture("Place marker", n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Maps pixel centres to -1..1, so the image is symmetric: x = 0 gives -0.984 and x
                // = 63 gives 0.984.
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // ring with a dot in the middle, soft edges
                var ring = 1f - Math.Clamp(MathF.Abs(r - 0.78f) / 0.1f, 0f, 1f);
                // Solid up to radius 0.32 and gone at 0.38, which leaves a clear band before the
                // ring begins.
                var dot = 1f - Math.Clamp((r - 0.32f) / 0.06f, 0f, 1f);
                var a = MathF.Max(ring, dot);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        // Called once after all pixels are written, to report the edited contents in one go.
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Creates the camera and its rig, which also drives the shader time and blink globals; without
    /// the rig those would stop changing.
    /// </summary>
    static void BuildCamera(Scene scene)
    {
        var o = scene.CreateObject("Main camera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearPlane = 0.3f;
        cam.FarPlane = 900f;
        var rig = o.AddComponent<DemoCameraRig>();
        rig.Target = focus + new Vector3(0f, 0f, 6f);
        // Places the camera at about (28.7, 8, -3.7), on the -Z side of the junction looking along
        // the avenue. DemoCameraRig swings it on from there at its default of 3 degrees a second.
        rig.Yaw = 172f;
        rig.Distance = 34f;
        rig.Height = 8f;
    }
}
