/*
 * Turns the expanded layout into scene objects, in stages that report progress as they finish. The
 * first stages write static shapes into shared mesh builders, keyed by chunk and material, and
 * Flush then makes one renderer from each builder, so whatever is to be merged must be added
 * before it. Things that move or switch, such as boats, doors, signal lamps and clouds, get
 * objects of their own. Collision is separate from the drawn meshes and comes from the terrain
 * grid, the sea boxes and the layout's list of boxes. Night lamps and light pools are handed to
 * the lighting before it is set up.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town's look and static collision: terrain, sea, roads with markings, kerbs and pavements, buildings with windows
/// and roofs, trees, lamps, junction furniture and ambient props. Geometry is merged per material in square chunks, so a
/// view draws a few dozen meshes whatever the number of props.
/// </summary>
public static class TownScenery
{
    public const float ChunkSize = 500f;

    /// <summary>Trees are merged in smaller chunks: each chunk picks its own model by its distance.</summary>
    public const float TreeChunk = 250f;

    /// <summary>
    /// The three tree models must share one chunk size, because Flush pairs them by equal chunk
    /// numbers and works out the chunk's middle from TreeChunk.
    /// </summary>
    static float ChunkOf(string material) => material is "foliage" or FarFoliage or FarthestFoliage ? TreeChunk : ChunkSize;

    /// <summary>Largest side of a merged piece of flat ground.</summary>
    public const float GroundTile = 125f;

    static readonly Color Asphalt = Color.FromHex("#4a4d55"), Marking = Color.FromHex("#f4f1e6"), MarkingYellow = Color.FromHex("#f2c230"),
        Kerb = Color.FromHex("#b9b5ab"), Pave = Color.FromHex("#d8d2c4"), Sand = Color.FromHex("#dcc283"), Grass = Color.FromHex("#79b552"),
        HillGrass = Color.FromHex("#5f9c48"), Rock = Color.FromHex("#8a7d70"), SeaBed = Color.FromHex("#c9b98a"), Dirt = Color.FromHex("#a5784f"),
        Trunk = Color.FromHex("#7a5538"), Leaf = Color.FromHex("#3f9a4a"), LeafLight = Color.FromHex("#6cbf3f"), Metal = Color.FromHex("#6d727a"),
        SeaColour = Color.FromHex("#2a7fc4"), Wood = Color.FromHex("#9a7048"), Concrete = Color.FromHex("#b8b4ac"),
        Glass = Color.FromHex("#8fc7e8"), LitGlass = Color.FromHex("#dcb87c"), Roof = Color.FromHex("#b5523b"), RoofDark = Color.FromHex("#5b5f68");

    /// <summary>
    /// Wall colours by building style; Buildings falls back to "downtown" for a style not listed
    /// here.
    /// </summary>
    static readonly Dictionary<string, Color[]> Walls = new()
    {
        ["downtown"] = [Color.FromHex("#e8d9c0"), Color.FromHex("#9fb7c9"), Color.FromHex("#d98f6a"), Color.FromHex("#c7c2d6"), Color.FromHex("#f0b866")],
        ["residential"] = [Color.FromHex("#f6efe0"), Color.FromHex("#f3c9a5"), Color.FromHex("#b9dccf"), Color.FromHex("#f1e28a"), Color.FromHex("#d9b8d9")],
        ["industrial"] = [Color.FromHex("#a7aeb5"), Color.FromHex("#8d97a3"), Color.FromHex("#c2b49c"), Color.FromHex("#7f8f86")],
        ["harbour"] = [Color.FromHex("#c25b47"), Color.FromHex("#3f7fb8"), Color.FromHex("#e0c46a")],
        ["place"] = [Color.FromHex("#ffffff")],
    };

    /// <summary>
    /// Keyed by the place's kind. Buildings reaches the same keys by dropping "wall_" from a
    /// place's wall name, and white stands in for a kind without an entry.
    /// </summary>
    static readonly Dictionary<string, Color> PlaceColours = new()
    {
        ["vehicleStore"] = Color.FromHex("#2f7fd6"), ["utilityGarage"] = Color.FromHex("#e08a2c"), ["tuningGarage"] = Color.FromHex("#d63a3a"),
        ["gasStation"] = Color.FromHex("#2fae5b"), ["house"] = Color.FromHex("#f5e6c8"), ["property"] = Color.FromHex("#8a6bbf"),
    };

    /// <summary>Geometry waiting to be merged: one builder per chunk and material.</summary>
    sealed class Batches(Dictionary<string, Material> materials)
    {
        /// <summary>
        /// The key is chunk x, chunk z and batch name. The batch name is usually a material's key,
        /// but may be one of the small-things or far-tree names that Flush translates.
        /// </summary>
        public readonly Dictionary<(int, int, string), MeshBuilder> builders = new();
        public readonly Dictionary<string, Material> materials = materials;

        /// <summary>
        /// Finds or starts the builder for the chunk that holds p. Flooring matters for negative
        /// coordinates: the sea at x = -150 belongs to chunk -1, where plain truncation would put
        /// it into chunk 0. The one point decides for the whole shape, so geometry may reach over a
        /// chunk's edge.
        /// </summary>
        public MeshBuilder At(Vector3 p, string material)
        {
            var size = ChunkOf(material);
            var key = ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size), material);
            if (!builders.TryGetValue(key, out var b)) builders[key] = b = new MeshBuilder();
            return b;
        }
    }

    // made once, shared by every build of the town
    static readonly Lazy<(Texture Overlay, Texture Glow)> WindowPicture = new(FacadeWindows.MakeTextures);

    /// <summary>
    /// Flush looks up a batch's material here, so a new batch name needs an entry in this table, in
    /// SmallThings or in TreeModels; otherwise the lookup throws.
    /// </summary>
    static Dictionary<string, Material> MakeMaterials() => new()
    {
        ["ground"] = new Material("Town ground"),
        ["road"] = new Material("Town roads"),
        ["building"] = new Material("Town buildings") { OverlayTexture = WindowPicture.Value.Overlay, EmissionMap = WindowPicture.Value.Glow },
        ["foliage"] = new Material("Town foliage"),
        ["props"] = new Material("Town props"),
        ["lamps"] = new Material("Town lamp heads", ShaderKind.World),
        ["water"] = new Material("Town sea", ShaderKind.Transparent) { MainColor = new Color(0.13f, 0.45f, 0.78f, 0.85f) },
        ["signs"] = new Material("Town signs", ShaderKind.Emissive),
    };

    /// <summary>
    /// Batches of small things, drawn with the material of the batch they belong to but only out to a distance (scaled
    /// by the quality's detail distance, per culling cell): past it they would be a pixel or less.
    /// </summary>
    public static readonly Dictionary<string, (string Material, float DrawDistance)> SmallThings = new()
    {
        // poles, posts, pumps, little signs: a fifth of a pixel wide past this at the default quality (nearer, a row
        // of them still shows as a dotted line from above)
        [Thin] = ("props", 1000f),
        [ThinSigns] = ("signs", 1000f),
        // umbrellas, towels, log and gravel piles, signal heads: a pixel or two, and the beach's colours from above
        [Small] = ("props", 1500f),
    };

    /// <summary>
    /// Batch names rather than materials: being distinct from "props", "signs" and "foliage", they
    /// keep their geometry in meshes of its own that can have its own draw distance or detail
    /// level.
    /// </summary>
    public const string Thin = "props thin", ThinSigns = "signs thin", Small = "props small", FarFoliage = "foliage far",
        FarthestFoliage = "foliage farthest";

    /// <summary>
    /// The position in this array is the detail level Flush works with: 0 near, 1 far, 2 farthest.
    /// </summary>
    static readonly string[] TreeModels = ["foliage", FarFoliage, FarthestFoliage];

    /// <summary>
    /// Trees in a chunk whose middle is further than this (times the quality's detail distance) are drawn in the far model,
    /// and past <see cref="FarthestTrees"/> as a crown of a few faces (a few pixels across there).
    /// </summary>
    public const float FarTrees = 400f, FarthestTrees = 800f;

    /// <summary>
    /// Turns local +Z towards +X as the angle grows, which agrees with the layout's headings (0
    /// north, 90 east).
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// An iterator: nothing is built until the caller steps through it, and it must be run to the
    /// end for a complete town. The numbers yielded are the progress so far, rising to 1. The
    /// world's layout must be set beforehand. Each stage closes its BeginBuild in a finally block
    /// before yielding, so no build is left open while the caller does other work.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, TownWorld world)
    {
        var layout = world.layout!;
        var root = world.SceneObject.CreateChild("Scenery");
        var batches = new Batches(MakeMaterials());
        scene.BeginBuild();
        try
        {
            Terrain(root, layout, batches);
            Sea(root, layout, batches);
            Roads(layout, batches);
            Tracks(layout, batches);
        }
        finally { scene.EndBuild(); }
        yield return 0.3f;
        scene.BeginBuild();
        try
        {
            Buildings(layout, batches);
            Trees(layout, batches);
            Furniture(layout, batches);
            Places(layout, batches);
            Ambient(root, layout, batches);
            StaticColliders(root, layout);
            // Goes through the world's traffic light objects rather than the layout's list, so
            // those must exist by now.
            SignalLamps(world, batches);
        }
        finally { scene.EndBuild(); }
        yield return 0.6f;
        scene.BeginBuild();
        try
        {
            // Builds the meshes from what the batches hold at this moment; shapes added to a batch
            // later would not appear.
            Flush(root, batches);
            var lighting = world.SceneObject.AddComponent<TownLighting>();
            // The glow material and the lamps are collected before Setup, which passes the lists
            // to the lighting swap and then sets the starting hour.
            lighting.nightGlow.Add(batches.materials["building"]);
            Lamps(root, world, lighting);
            HouseLights(root, layout);
            lighting.Setup(layout.data.clock);
            world.SceneObject.AddComponent<TownDebugView>();
        }
        finally { scene.EndBuild(); }
        yield return 0.85f;
        world.mapPicture = TownMapPicture.Render(layout, 512);
        yield return 1f;
    }

    /// <summary>A camera to look at the town from, at its first viewpoint, when the scene has no camera yet.</summary>
    public static void AddViewCamera(Scene scene, TownWorld world)
    {
        // A scene that already has a camera keeps it. Otherwise the new one is placed when the
        // first view has three numbers each for position and target; without them it stays where
        // it was created.
        if (scene.FindComponent<Camera>() != null) return;
        var cam = scene.CreateObject("View camera").AddComponent<Camera>(c => { c.FieldOfView = 55f; c.NearPlane = 0.5f; c.FarPlane = 2000f; });
        var first = world.layout?.data.views.views.FirstOrDefault();
        if (first is { position.Length: 3, lookAt.Length: 3 })
        {
            cam.Transform.Position = new Vector3(first.position[0], first.position[1], first.position[2]);
            cam.Transform.LookAt(new Vector3(first.lookAt[0], first.lookAt[1], first.lookAt[2]));
        }
    }

    /// <summary>
    /// Picks a colour by height, from low to high, so each test can rely on the earlier ones having
    /// failed: sea bed, sand, flat grass, hill and rock from 26 m above the town.
    /// </summary>
    static Color GroundColour(TownLayout l, float x, float z, float h)
    {
        if (h < l.terrain.SeaLevel - 0.2f) return SeaBed;
        if (h < l.terrain.BaseHeight - 0.25f) return Sand;
        var rise = h - l.terrain.BaseHeight;
        if (rise > 26f) return Rock;
        // the town level is one green (the shade's ripple moved it by two bytes at most there), so the flat ground
        // merges into large pieces; on the hills the ripple shows
        if (rise <= 0f) return Grass;
        // The ripple shifts the blend by at most 0.08 either way. At 9 m above the town the mix is
        // 0.5 give or take that, and from about 19.5 m it is pure hill grass.
        var n = (MathF.Sin(x * 0.05f) + MathF.Cos(z * 0.043f)) * 0.04f;
        return Color.Lerp(Grass, HillGrass, Math.Clamp(rise / 18f + n, 0f, 1f));
    }

    /// <summary>
    /// Samples the ground on a regular grid and uses it twice: merged into large pieces for
    /// drawing, and in full for collision. Quads hidden under paved yards are left out of the
    /// drawing but remain in the collider, so there is no hole to fall through.
    /// </summary>
    static void Terrain(SceneObject root, TownLayout l, Batches b)
    {
        var cell = l.terrain.CellSize;
        var nx = (int)MathF.Ceiling(l.mapSize.X / cell);
        var nz = (int)MathF.Ceiling(l.mapSize.Y / cell);
        // One more corner than quads along each axis: corners are indexed by z * (nx + 1) + x,
        // quads by z * nx + x. Mixing the two strides would shear the ground.
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (var z = 0; z <= nz; z++)
            for (var x = 0; x <= nx; x++)
            {
                float wx = x * cell, wz = z * cell;
                verts[z * (nx + 1) + x] = new Vector3(wx, l.Ground(wx, wz), wz);
            }
        var tris = new List<int>(nx * nz * 6);
        var colours = new Color[nx * nz];
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
            {
                var i = z * (nx + 1) + x;
                // Two triangles sharing the diagonal from corner i to the one opposite, both wound
                // so that their normal points up.
                tris.AddRange([i, i + nx + 1, i + nx + 2, i, i + nx + 2, i + 1]);
                var mid = (verts[i] + verts[i + 1] + verts[i + nx + 2] + verts[i + nx + 1]) / 4f;
                colours[z * nx + x] = GroundColour(l, mid.X, mid.Z, mid.Y);
            }
        // the town level sits a hand's breadth under the road surface; flat stretches of it are drawn as few large pieces
        // that keep to the batch chunks and to tiles about a culling cell wide
        int Tile(int i)
        {
            // Numbers the tile a quad's middle falls in. With 10 m cells, quad 62 has its middle
            // at 625 m: chunk 1, second tile, so 1 * 64 + 1 = 65. A chunk holds four tiles, so the
            // factor 64 keeps the numbers of different chunks apart.
            var at = (i + 0.5f) * cell;
            var chunk = MathF.Floor(at / ChunkSize);
            return (int)chunk * 64 + (int)((at - chunk * ChunkSize) / GroundTile);
        }
        foreach (var piece in TerrainMesher.Pieces(verts, colours, nx, nz, Tile, UnderYards(l, verts, nx, nz)))
        {
            // The piece's middle is enough to choose the batch, because the tiles keep a piece
            // from crossing a chunk's edge.
            var mid = new Vector3((piece.X + piece.Width * 0.5f) * cell, 0f, (piece.Z + piece.Depth * 0.5f) * cell);
            TerrainMesher.Emit(b.At(mid, "ground"), verts, nx, piece);
        }
        var ground = root.CreateChild("Terrain");
        ground.Tag = Tags.Ground;
        ground.Layer = GameLayers.Default;
        var mc = ground.AddComponent<MeshCollider>();
        mc.SetMesh(verts, tris.ToArray());
    }

    /// <summary>Blocks whose ground is paved over (see <see cref="Ambient"/>): the yard is a plane a few centimetres up.</summary>
    static bool Paved(Block blk) => blk.style is "industrial" or "downtown" or "harbour";

    /// <summary>
    /// Shared by the yard planes in Ambient and the hiding test in UnderYards; the two must use the
    /// same height, or ground could be hidden that the yard does not cover.
    /// </summary>
    const float YardLift = 0.04f;

    /// <summary>
    /// Ground quads a paved yard covers, a quad in from its edge (so no slit under the yard's rim shows through) and wholly
    /// below it: far off, ground and yard so close together would fight for the same pixels.
    /// </summary>
    static bool[] UnderYards(TownLayout l, Vector3[] verts, int nx, int nz)
    {
        var cell = l.terrain.CellSize;
        var hidden = new bool[nx * nz];
        foreach (var blk in l.data.blocks.blocks.Where(Paved))
        {
            // Two centimetres below the yard's plane, whose height is taken from the ground at the
            // block's middle, as Ambient does.
            var top = l.Ground((blk.minX + blk.maxX) * 0.5f, (blk.minZ + blk.maxZ) * 0.5f) + YardLift - 0.02f;
            // First quad inclusive, last exclusive. With 10 m cells a block from 100 to 200 gives
            // 11 and 19, so the ground from 110 to 190 may go and one quad stays at either edge. A
            // block too small for that yields an empty range.
            int x0 = Math.Max(0, (int)MathF.Ceiling(blk.minX / cell) + 1), x1 = Math.Min(nx, (int)MathF.Floor(blk.maxX / cell) - 1);
            int z0 = Math.Max(0, (int)MathF.Ceiling(blk.minZ / cell) + 1), z1 = Math.Min(nz, (int)MathF.Floor(blk.maxZ / cell) - 1);
            for (var z = z0; z < z1; z++)
                for (var x = x0; x < x1; x++)
                {
                    var i = z * (nx + 1) + x;
                    // The highest of the quad's four corners decides, so a slope that pokes
                    // through the yard anywhere remains drawn.
                    if (MathF.Max(MathF.Max(verts[i].Y, verts[i + 1].Y), MathF.Max(verts[i + nx + 1].Y, verts[i + nx + 2].Y)) <= top) hidden[z * nx + x] = true;
                }
        }
        return hidden;
    }

    static void Sea(SceneObject root, TownLayout l, Batches b)
    {
        var sea = l.terrain.SeaLevel;
        // Looks for the furthest inland point of the shore at x = 0, 100 and so on up to 1400,
        // then lets the water run 20 m beyond it, under the land.
        var maxShore = Enumerable.Range(0, 15).Max(i => l.terrain.ShoreZ(i * 100f));
        var depth = maxShore + 20f;
        for (var x = -200f; x < l.mapSize.X + 200f; x += 100f)
            for (var z = -300f; z < depth; z += 100f)
            {
                // The last row of water tiles is cut short to end exactly at the depth.
                var top = MathF.Min(z + 100f, depth);
                var c = new Vector3(x + 50f, sea, (z + top) * 0.5f);
                b.At(c, "water").AddPlane(c, new Vector2(100f, top - z), 1, SeaColour);
            }
        // Covers the same area as the drawn water, from 200 m outside the map on either side in x
        // and from -300 up to the depth in z.
        var size = new Vector3(l.mapSize.X + 400f, 0f, depth + 300f);
        var centre = new Vector3(l.mapSize.X * 0.5f, 0f, (depth - 300f) * 0.5f);
        var water = root.CreateChild("Sea (vehicles)");
        water.Tag = Tags.Water;
        water.Layer = GameLayers.Water;
        // With a height of 5 m the box reaches from 5.5 m to 0.5 m below the surface, so a vehicle
        // has to sink a little before it touches the trigger.
        water.Transform.Position = centre + new Vector3(0, sea - 3f, 0);
        water.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size with { Y = 5f }; });
        var body = root.CreateChild("Sea (swimming)");
        body.Tag = Tags.WaterBody;
        body.Layer = GameLayers.Water;
        // This box is 2 m high and its top lies exactly at the sea level, so it is entered sooner
        // than the vehicles' one.
        body.Transform.Position = centre + new Vector3(0, sea - 1f, 0);
        body.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size with { Y = 2f }; });
        // the avatar stands on this out at sea, so it swims with its head above the surface
        var floor = root.CreateChild("Swim floor");
        floor.Layer = GameLayers.Water;
        // Half the box's thickness is taken off, which puts its top face at the swim floor's
        // height. Unlike the two boxes above it is not set as a trigger.
        floor.Transform.Position = centre with { Y = l.terrain.SwimFloor - 0.25f };
        floor.AddComponent<BoxCollider>(c => c.Size = size with { Y = 0.5f });
    }

    /// <summary>
    /// Lays a flat band from a to bPos, half metres to either side. The ends keep their own
    /// heights, so the band follows a slope lengthwise but is level across. The lift is what stacks
    /// the layers of a road: asphalt at 0.05 m, paint at 0.07 m, with pavement and kerb higher
    /// still.
    /// </summary>
    static void Strip(MeshBuilder m, Vector3 a, Vector3 bPos, float half, float lift, Color col)
    {
        var d = new Vector2(bPos.X - a.X, bPos.Z - a.Z);
        // Ends less than a centimetre apart have no usable direction, and normalising would give
        // NaN corners.
        if (d.LengthSquared() < 1e-4f) return;
        d = Vector2.Normalize(d);
        var r = new Vector3(d.Y, 0f, -d.X) * half;
        var up = new Vector3(0, lift, 0);
        m.AddQuadFacing(a - r + up, bPos - r + up, bPos + r + up, a + r + up, Vector3.UnitY, col);
    }

    /// <summary>Points along a line every few metres, each on the ground.</summary>
    static IEnumerable<Vector3> Along(TownLayout l, Vector2 a, Vector2 b, float step)
    {
        // Equal steps no longer than asked, both ends included: 45 m at a step of 10 gives five
        // steps of 9 m and six points. Two equal points still give one step, which Strip drops.
        var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
        for (var i = 0; i <= n; i++) yield return l.OnGround(Vector2.Lerp(a, b, i / (float)n));
    }

    /// <summary>Longest straight run of road drawn as one quad (about a culling cell).</summary>
    const float RunLength = 60f;

    /// <summary>
    /// Must divide the map as Batches.At does for "road", so that a run ends where the batch
    /// changes.
    /// </summary>
    static (int, int) Chunk(Vector3 p) => ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));

    /// <summary>
    /// Draws the carriageways with their markings and pavements, then the free walkways, the
    /// junction surfaces and the zebras. It all lands in the "road" batch, so small differences in
    /// height, not drawing order, keep paint above asphalt.
    /// </summary>
    static void Roads(TownLayout l, Batches b)
    {
        var r = l.data.roads;
        foreach (var p in l.pieces)
        {
            var a = new Vector2(p.a.x, p.a.z);
            // Lanes are counted per direction, so this is the distance from the centre line to the
            // outer lane's edge, without parking.
            var half = p.street.lanes * r.laneWidth;
            var right = p.right;
            // Stops at the setbacks, as the lanes do; the junction's own surface fills what lies
            // between.
            var pts = Along(l, a + p.dir * p.setbackA, a + p.dir * (p.length - p.setbackB), 10f).ToList();
            var r3 = new Vector3(right.X, 0, right.Y);
            // what runs on unbroken is one quad a straight run; dashes keep their steps
            foreach (var (s0, s1) in StraightRuns.Of(pts, RunLength, Chunk))
            {
                var m = b.At(pts[s0], "road");
                // One band covers both directions, so the wider of the two parking strips sets the
                // width on both sides.
                Strip(m, pts[s0], pts[s1], half + MathF.Max(p.ParkLeft, p.ParkRight), 0.05f, Asphalt);
                // parking bays edged white
                Strip(m, pts[s0] + r3 * (half - 0.2f), pts[s1] + r3 * (half - 0.2f), 0.08f, 0.07f, Marking);
                Strip(m, pts[s0] - r3 * (half - 0.2f), pts[s1] - r3 * (half - 0.2f), 0.08f, 0.07f, Marking);
                if (!p.street.pavement) continue;
                foreach (var side in new[] { 1f, -1f })
                {
                    // The pavement starts beyond this side's own parking strip, so the two sides
                    // may lie at different distances from the centre line.
                    var inner = half + (side > 0 ? p.ParkRight : p.ParkLeft);
                    var mid = r3 * side * (inner + r.pavementWidth * 0.5f);
                    Strip(m, pts[s0] + mid, pts[s1] + mid, r.pavementWidth * 0.5f, r.kerbHeight + 0.05f, Pave);
                    // The kerb is a 0.3 m band along the pavement's inner edge, a centimetre
                    // higher so that it shows over the paving.
                    var kerb = r3 * side * (inner + 0.15f);
                    Strip(m, pts[s0] + kerb, pts[s1] + kerb, 0.15f, r.kerbHeight + 0.06f, Kerb);
                }
            }
            // Steps are up to 10 m long. The yellow centre dash fills 60 % of the even steps and
            // the white lane dashes half of the odd ones, so the two patterns alternate along the
            // road.
            for (var i = 0; i + 1 < pts.Count; i++)
            {
                var m = b.At(pts[i], "road");
                // centre line: yellow dashes
                if (i % 2 == 0) Strip(m, pts[i], Vector3.Lerp(pts[i], pts[i + 1], 0.6f), 0.12f, 0.07f, MarkingYellow);
                // Starts at 1 because a line divides two lanes; a street with a single lane each
                // way gets none.
                for (var lane = 1; lane < p.street.lanes; lane++)
                    if (i % 2 == 1)
                    {
                        Strip(m, pts[i] + r3 * lane * r.laneWidth, Vector3.Lerp(pts[i], pts[i + 1], 0.5f) + r3 * lane * r.laneWidth, 0.08f, 0.07f, Marking);
                        Strip(m, pts[i] - r3 * lane * r.laneWidth, Vector3.Lerp(pts[i], pts[i + 1], 0.5f) - r3 * lane * r.laneWidth, 0.08f, 0.07f, Marking);
                    }
            }
        }
        foreach (var w in r.walkways)
            for (var i = 0; i + 1 < w.points.Count; i++)
            {
                // A point needs both coordinates; a stretch with an incomplete end is skipped and
                // the others are still drawn.
                if (w.points[i].Length < 2 || w.points[i + 1].Length < 2) continue;
                var pts = Along(l, new Vector2(w.points[i][0], w.points[i][1]), new Vector2(w.points[i + 1][0], w.points[i + 1][1]), 10f).ToList();
                foreach (var (s0, s1) in StraightRuns.Of(pts, RunLength, Chunk)) Strip(b.At(pts[s0], "road"), pts[s0], pts[s1], 2f, r.kerbHeight + 0.05f, Pave);
            }
        foreach (var j in r.junctions)
        {
            var arms = l.pieces.Where(p => p.a == j || p.b == j).ToList();
            // Junctions without streets have no surface to draw, and Max below throws on an empty
            // list.
            if (arms.Count == 0) continue;
            // The setback at this junction's end of each arm: a piece starting here counts from
            // its a side, one ending here from its b side.
            var s = arms.Max(p => p.a == j ? p.setbackA : p.setbackB);
            var half = arms.Max(p => p.street.lanes * r.laneWidth + MathF.Max(p.ParkLeft, p.ParkRight));
            var c = l.OnGround(new Vector2(j.x, j.z), 0.05f);
            var m = b.At(c, "road");
            // Large enough to reach the furthest lane end and the widest road, with 0.25 m to
            // spare on each side so that no gap shows at the seam. A setback of 12.5 m gives a
            // square of 25.5 m.
            var size = MathF.Max(s, half) * 2f + 0.5f;
            m.AddPlane(c, new Vector2(size, size), 1, Asphalt);
            if (j.kind is "stop" or "lights")
                foreach (var p in arms)
                {
                    // stop line on every arm
                    var away = p.a == j ? p.dir : -p.dir;
                    var sb = p.a == j ? p.setbackA : p.setbackB;
                    var perp = new Vector2(away.Y, -away.X);
                    var lineC = new Vector2(j.x, j.z) + away * (sb - 0.5f) + perp * (p.a == j ? -1f : 1f) * p.street.lanes * r.laneWidth * 0.5f;
                    // The lift is already part of this point, which is why Strip is called with 0
                    // below; the line ends up 3 cm above the junction's surface on level ground.
                    var lp = l.OnGround(lineC, 0.08f);
                    var d3 = new Vector3(perp.X, 0, perp.Y) * p.street.lanes * r.laneWidth * 0.5f;
                    Strip(m, lp - d3, lp + d3, 0.25f, 0f, Marking);
                }
        }
        // a zebra along every walkway link that crosses a carriageway
        foreach (var (a, bNode) in l.walkCrossings)
        {
            var pa = new Vector2(l.walkNodes[a].position.X, l.walkNodes[a].position.Z);
            var pb = new Vector2(l.walkNodes[bNode].position.X, l.walkNodes[bNode].position.Z);
            var d = pb - pa;
            var len = d.Length();
            if (len < 4f) continue;
            var dir = d / len;
            // Across the walking direction, so each bar lies along the traffic: 2.4 m long and,
            // with Strip's half width of 0.4, 0.8 m wide.
            var traffic = new Vector3(dir.Y, 0f, -dir.X) * 1.2f;
            var m = b.At(l.OnGround((pa + pb) * 0.5f), "road");
            // Bars every 1.6 m, as much gap as paint, kept 2.5 m clear of both ends. A crossing of
            // 12 m gets five, at 2.5, 4.1, 5.7, 7.3 and 8.9; one under 5 m gets none.
            for (var t = 2.5f; t <= len - 2.5f; t += 1.6f)
            {
                var zc = l.OnGround(pa + dir * t, 0.08f);
                Strip(m, zc - traffic, zc + traffic, 0.4f, 0f, Marking);
            }
        }
    }

    /// <summary>
    /// Draws the surface of races that do not run on streets, one band per pair of waypoints, 3 cm
    /// above the asphalt's lift so it shows where the two overlap. Drag strips are asphalt with a
    /// dashed centre line, other tracks are dirt.
    /// </summary>
    static void Tracks(TownLayout l, Batches b)
    {
        foreach (var race in l.races.Where(static r => r.race.ownSurface))
        {
            var col = race.race.kind == "DragRace" ? Asphalt : Dirt;
            for (var i = 0; i + 1 < race.waypoints.Count; i++)
            {
                var m = b.At(race.waypoints[i], "road");
                Strip(m, race.waypoints[i], race.waypoints[i + 1], race.race.width * 0.5f, 0.08f, col);
                if (race.race.kind == "DragRace" && i % 2 == 0) Strip(m, race.waypoints[i], race.waypoints[i + 1], 0.15f, 0.1f, Marking);
            }
            // The line goes at the fifth waypoint when the race has checkpoints, or at the last
            // one if there are fewer, and otherwise at the first. Such a race must have at least
            // one waypoint.
            var start = race.checkpoints.Count > 0 ? race.waypoints[Math.Min(4, race.waypoints.Count - 1)] : race.waypoints[0];
            b.At(start, "props").AddBox(start + new Vector3(0, 0.11f, 0), new Vector3(race.race.width, 0.02f, 1f), Marking);
        }
    }

    /// <summary>
    /// Draws each building in its own frame: the origin is the middle of the box, so the roof line
    /// is at +size.Y / 2 and the ground at -size.Y / 2. Houses become hollow rooms, bodies too low
    /// for a storey plain boxes, and the rest boxes with painted windows.
    /// </summary>
    static void Buildings(TownLayout l, Batches b)
    {
        // The fixed seed gives the same rooftop boxes on each build, as long as the list of
        // buildings keeps its order.
        var rnd = new Random(42);
        foreach (var bl in l.buildings)
        {
            var palette = Walls.GetValueOrDefault(bl.style, Walls["downtown"]);
            // Places take the colour of their kind. Other buildings choose from the palette by
            // their wall name plus their x in whole metres, so neighbours with the same wall name
            // can still differ while a building keeps its colour from run to run.
            var wall = bl.style == "place" ? PlaceColours.GetValueOrDefault(bl.wall.Replace("wall_", ""), Color.White) : palette[(int)((StableHash(bl.wall) + (uint)(int)bl.centre.X) % (uint)palette.Length)];
            var m = b.At(bl.centre, "building");
            m.Push(bl.centre, Yaw(bl.yaw));
            var house = IsHouse(bl);
            if (house) HouseShell(m, bl.size, wall);
            else if (FacadeWindows.Storeys(bl.size.Y) == 0) m.AddBox(Vector3.Zero, bl.size, wall);
            else WindowedBox(m, bl, wall);
            var top = bl.size.Y * 0.5f;
            if (bl.style == "residential" || bl.wall == "wall_house")
            {
                // a pitched roof along the longer side
                var along = bl.size.X >= bl.size.Z;
                var rh = MathF.Min(bl.size.X, bl.size.Z) * 0.35f;
                // Each half covers half the depth and overhangs by 0.3 m. A 12 by 8 m house gets a
                // roof 2.8 m high, from two wedges 12.6 m long and 4.3 m deep.
                var rs = along ? new Vector3(bl.size.X + 0.6f, rh, bl.size.Z * 0.5f + 0.3f) : new Vector3(bl.size.Z + 0.6f, rh, bl.size.X * 0.5f + 0.3f);
                var q = along ? Quaternion.Identity : Yaw(90f);
                m.Push(new Vector3(0, top + rh * 0.5f, 0), q);
                m.AddWedge(new Vector3(0, 0, rs.Z * 0.5f), rs, Roof);
                // The second half is the same wedge turned by 180 degrees, so the two stand back
                // to back and meet at the ridge.
                m.Push(Vector3.Zero, Yaw(180f)).AddWedge(new Vector3(0, 0, rs.Z * 0.5f), rs, Roof).Pop();
                m.Pop();
            }
            else
            {
                m.AddBox(new Vector3(0, top + 0.3f, 0), new Vector3(bl.size.X + 0.4f, 0.6f, bl.size.Z + 0.4f), RoofDark);
                // The random number is drawn just for buildings above 14 m, because && stops at
                // the first false test. Changing the height limit therefore also changes which of
                // the later buildings get a box.
                if (bl.size.Y > 14f && rnd.Next(2) == 0) m.AddBox(new Vector3(bl.size.X * 0.2f, top + 1.6f, 0), new Vector3(3f, 2.4f, 3f), Metal);
            }
            if (house) HouseWindows(m, bl, wall);
            // Closes the Push above the house test. The builder is shared by the chunk, so a Push
            // without its Pop would displace whatever is added next.
            m.Pop();
        }
    }

    // string hashes change from run to run; a wall's colour must not
    static uint StableHash(string s)
    {
        // The FNV-1a scheme over the string's characters: xor, then multiply, letting the 32-bit
        // result wrap. Changing it would recolour the town.
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }

    static readonly Color InnerWall = Color.FromHex("#efe6d2"), Floorboards = Color.FromHex("#a9825a"), Ceiling = Color.FromHex("#f7f3ea"),
        DoorFrame = Color.FromHex("#5b3b24");

    /// <summary>A house the player walks into (its walls are the ones <see cref="TownLayout"/> gives it colliders for).</summary>
    static bool IsHouse(TownLayout.Building bl) => bl.style == "place" && bl.wall == "wall_house";

    // matches the house's colliders: walls of this thickness, and a doorway this wide in the front wall (local -Z)
    public const float HouseWall = 0.3f, HouseDoorway = 1.8f, HouseDoorHeight = 2.3f, HouseCeiling = 3.1f;

    /// <summary>
    /// A house drawn as a room: four walls with a doorway in the front, lined inside, a wooden floor and a ceiling at
    /// storey height, a door frame round the doorway and the door standing open inside. Every part is a closed box,
    /// so the walls show from inside as well as from out.
    /// </summary>
    static void HouseShell(MeshBuilder m, Vector3 size, Color wall)
    {
        const float t = HouseWall, door = HouseDoorway, doorH = HouseDoorHeight, lining = 0.03f;
        var hw = size.X * 0.5f;
        var hd = size.Z * 0.5f;
        var bottom = -size.Y * 0.5f;
        // HouseLights repeats this formula to hang its lamp, so the two must change together. In
        // low houses the ceiling stays 0.4 m under the top, which leaves room for the 0.2 m slab.
        var ceiling = MathF.Min(HouseCeiling, size.Y - 0.4f);
        // Width of the front wall on each side of the doorway: 4.1 m for a house 10 m wide. The
        // house must be wider than the doorway for this to be positive.
        var part = (size.X - door) * 0.5f;
        // the shell
        m.AddBox(new Vector3(0, 0, hd - t / 2), new Vector3(size.X, size.Y, t), wall);
        m.AddBox(new Vector3(-(hw - t / 2), 0, 0), new Vector3(t, size.Y, size.Z), wall);
        m.AddBox(new Vector3(hw - t / 2, 0, 0), new Vector3(t, size.Y, size.Z), wall);
        m.AddBox(new Vector3(-(door / 2 + part / 2), 0, -(hd - t / 2)), new Vector3(part, size.Y, t), wall);
        m.AddBox(new Vector3(door / 2 + part / 2, 0, -(hd - t / 2)), new Vector3(part, size.Y, t), wall);
        // The piece over the doorway, from the door's height to the top of the wall, closes the
        // front between the two side parts.
        m.AddBox(new Vector3(0, bottom + doorH + (size.Y - doorH) / 2, -(hd - t / 2)), new Vector3(door, size.Y - doorH, t), wall);
        // the room inside: lining, floor and ceiling
        var inW = size.X - 2 * t;
        var inD = size.Z - 2 * t;
        var roomY = bottom + ceiling / 2;
        m.AddBox(new Vector3(0, roomY, hd - t - lining / 2), new Vector3(inW, ceiling, lining), InnerWall);
        m.AddBox(new Vector3(-(hw - t - lining / 2), roomY, 0), new Vector3(lining, ceiling, inD), InnerWall);
        m.AddBox(new Vector3(hw - t - lining / 2, roomY, 0), new Vector3(lining, ceiling, inD), InnerWall);
        // The lining's front is split like the wall behind it, but measured from the narrower
        // inner width, so the doorway stays open at the same place.
        var innerPart = (inW - door) * 0.5f;
        foreach (var side in new[] { -1f, 1f })
            m.AddBox(new Vector3(side * (door / 2 + innerPart / 2), roomY, -(hd - t - lining / 2)), new Vector3(innerPart, ceiling, lining), InnerWall);
        m.AddBox(new Vector3(0, bottom + doorH + (ceiling - doorH) / 2, -(hd - t - lining / 2)), new Vector3(door, ceiling - doorH, lining), InnerWall);
        m.AddBox(new Vector3(0, bottom + 0.02f, 0), new Vector3(inW, 0.04f, inD), Floorboards);
        m.AddBox(new Vector3(0, bottom + ceiling + 0.1f, 0), new Vector3(inW, 0.2f, inD), Ceiling);
        // the doorway: a dark frame proud of both faces, and the door open against the inside of the front wall
        const float post = 0.12f;
        foreach (var side in new[] { -1f, 1f })
            m.AddBox(new Vector3(side * (door / 2 + post / 2), bottom + doorH / 2, -(hd - t / 2)), new Vector3(post, doorH, t + 0.1f), DoorFrame);
        m.AddBox(new Vector3(0, bottom + doorH + post / 2, -(hd - t / 2)), new Vector3(door + 2 * post, post, t + 0.1f), DoorFrame);
        // The door leaf is 1.7 m wide and stands just to the left of the opening, from x = -0.93
        // to -2.63, its face 1.5 cm clear of the lining.
        m.AddBox(new Vector3(-door / 2 - 0.03f - (door - 0.1f) / 2, bottom + (doorH - 0.05f) / 2, -(hd - t - lining - 0.04f)), new Vector3(door - 0.1f, doorH - 0.05f, 0.05f), Wood);
    }

    /// <summary>The four walls of a building in its placement: foot of each wall's middle, outward, width.</summary>
    static IEnumerable<(Vector3 Foot, Vector3 Outward, float Width)> Sides(Vector3 size)
    {
        // The foot is at the bottom of the box, as the origin is its middle. The second side
        // returned, facing -Z, is the front with the doorway.
        var y = -size.Y * 0.5f;
        yield return (new Vector3(0, y, size.Z * 0.5f), Vector3.UnitZ, size.X);
        yield return (new Vector3(0, y, -size.Z * 0.5f), -Vector3.UnitZ, size.X);
        yield return (new Vector3(size.X * 0.5f, y, 0), Vector3.UnitX, size.Z);
        yield return (new Vector3(-size.X * 0.5f, y, 0), -Vector3.UnitX, size.Z);
    }

    /// <summary>Where a wall's windows start in the window picture: picked by where the wall stands in the town.</summary>
    static (int, int) StartCell(TownLayout.Building bl, Vector3 foot) =>
        FacadeWindows.StartCell(bl.centre + Vector3.Transform(foot + new Vector3(0, bl.size.Y * 0.5f, 0), Yaw(bl.yaw)));

    /// <summary>A block with its windows painted on: roof, floor and four walls, a few quads each.</summary>
    static void WindowedBox(MeshBuilder m, TownLayout.Building bl, Color wall)
    {
        // Half sizes, so the corners can be written as plus and minus around the middle. Roof and
        // floor are plain quads; the walls go through the window painter.
        var h = bl.size * 0.5f;
        m.AddQuadFacing(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY, wall);
        m.AddQuadFacing(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitY, wall);
        foreach (var (foot, outward, width) in Sides(bl.size))
            FacadeWindows.Wall(m, foot, outward, width, bl.size.Y, wall, StartCell(bl, foot));
    }

    /// <summary>
    /// A house's windows, painted on panels a hand's breadth proud of its walls (the walls are built round the room, so
    /// the panels stay outside it): every storey of every side, but no window over the front doorway.
    /// </summary>
    static void HouseWindows(MeshBuilder m, TownLayout.Building bl, Color wall)
    {
        var storeys = FacadeWindows.Storeys(bl.size.Y);
        if (storeys == 0) return;
        // Top of the highest full storey, never above the wall itself.
        var band = MathF.Min(bl.size.Y, FacadeWindows.Plinth + storeys * FacadeWindows.Storey);
        const float lift = FacadeWindows.Plinth;
        foreach (var (foot, outward, width) in Sides(bl.size))
        {
            var start = StartCell(bl, foot);
            var bays = FacadeWindows.Bays(width);
            // Runs from the wall's middle to its right-hand end as seen from outside, whichever
            // side it is.
            var half = Vector3.Cross(outward, Vector3.UnitY) * (width * 0.5f);
            var at = foot + outward * 0.05f;
            // The three sides without a doorway: the front alone has an outward z of -1. They are
            // painted in one panel, from the first bay to the last.
            if (outward.Z > -0.5f)
            {
                FacadeWindows.Panel(m, at, half, bays, 0, bays, lift, band, wall, start);
                continue;
            }
            // the front: the ground storey in runs of bays clear of the doorway, the storeys above whole
            var groundTop = MathF.Min(band, lift + FacadeWindows.Storey);
            var run = -1;
            // Goes one step past the last bay, where clear is false, so that a run reaching the
            // wall's end is closed as well. With four bays and the middle two over the doorway,
            // the panels are bays 0 to 1 and 3 to 4, the end not included.
            for (var c = 0; c <= bays; c++)
            {
                var clear = c < bays && !OverDoorway(width, bays, c);
                if (clear && run < 0) run = c;
                if (clear || run < 0) continue;
                FacadeWindows.Panel(m, at, half, bays, run, c, lift, groundTop, wall, start);
                run = -1;
            }
            // Houses with a single storey have nothing above the ground band, and an empty panel
            // is avoided.
            if (band > groundTop) FacadeWindows.Panel(m, at, half, bays, 0, bays, groundTop, band, wall, start);
        }
    }

    /// <summary>Whether a front wall's ground-storey window at this bay would cover the house's doorway (or come within 0.2 m of it).</summary>
    public static bool OverDoorway(float width, int bays, int bay)
    {
        var bayWidth = width / bays;
        var x = -width * 0.5f + (bay + 0.5f) * bayWidth;
        // Compares the pane's edge nearest the middle with 1.1 m, half the doorway plus the
        // margin. If panes filled half of a 3 m bay, one centred at 1.5 m would start at 0.75 m
        // and be left out, while one at 4.5 m would start at 3.75 m and stay. The doorway is
        // central, so left and right behave alike.
        return MathF.Abs(x) - bayWidth * FacadeWindows.PaneWidth * 0.5f < HouseDoorway / 2 + 0.2f;
    }

    /// <summary>
    /// Drops trees that stand in the way, then adds each remaining one in three models of falling
    /// detail. Random numbers are drawn just for trees that are kept, so moving a road or a
    /// building can change the size and kind of the trees after it.
    /// </summary>
    static void Trees(TownLayout l, Batches b)
    {
        var graph = l.laneNodes;
        var rnd = new Random(9);
        foreach (var t in l.trees)
        {
            var p = t.position;
            // keep trees off roads, tracks and buildings
            if (l.terrain.IsWater(p.X, p.Z)) continue;
            // Within 10 m of a lane node along both axes, a square test that needs no root. Each
            // tree is checked against the whole lane graph, which makes this the costly part of
            // the loop.
            if (graph.Any(n => MathF.Abs(n.position.X - p.X) < 10f && MathF.Abs(n.position.Z - p.Z) < 10f)) continue;
            if (l.races.Where(static r => r.race.ownSurface).Any(r => r.waypoints.Any(w => Vector2.Distance(new(w.X, w.Z), new(p.X, p.Z)) < r.race.width * 0.5f + 2f))) continue;
            if (l.buildings.Any(bl => MathF.Abs(bl.centre.X - p.X) < bl.size.X * 0.5f + 2f && MathF.Abs(bl.centre.Z - p.Z) < bl.size.Z * 0.5f + 2f)) continue;
            var m = b.At(p, "foliage");
            // All three batches are fetched from the same point, so they share a chunk and Flush
            // finds a complete set of models.
            var far = b.At(p, FarFoliage);
            var farthest = b.At(p, FarthestFoliage);
            // A size factor from 0.8 up to 1.4, applied to trunk and crown alike so that the
            // proportions stay the same.
            var s = 0.8f + rnd.NextSingle() * 0.6f;
            m.AddCylinder(p, 0.25f * s, 2.2f * s, 5, Trunk, false);
            // far off: fewer sides, and no underside to the cone
            far.AddCylinder(p, 0.25f * s, 2.2f * s, 3, Trunk, false);
            // More than 6 m above the town each tree is a cone. Lower down the draw makes one in
            // three a cone and the others round; the number is drawn only there, because || stops
            // at the first true test.
            if (p.Y > l.terrain.BaseHeight + 6f || rnd.Next(3) == 0)
            {
                m.AddCone(p + new Vector3(0, 1.6f * s, 0), 2f * s, 0f, 5f * s, 6, Leaf, true);
                far.AddCone(p + new Vector3(0, 1.6f * s, 0), 2f * s, 0f, 5f * s, 5, Leaf, false);
                farthest.AddCone(p + new Vector3(0, 1.6f * s, 0), 2f * s, 0f, 5f * s, 4, Leaf, false);
            }
            else
            {
                m.AddSphere(p + new Vector3(0, 3.2f * s, 0), 1.9f * s, 6, 4, LeafLight);
                far.AddSphere(p + new Vector3(0, 3.2f * s, 0), 1.9f * s, 5, 3, LeafLight);
                // the trunk under the crown is under a pixel wide there
                farthest.AddSphere(p + new Vector3(0, 3.2f * s, 0), 1.9f * s, 4, 2, LeafLight);
            }
        }
    }

    static void Furniture(TownLayout l, Batches b)
    {
        foreach (var lamp in l.lamps)
        {
            var m = b.At(lamp.pose.position, Thin);
            var p = lamp.pose.position;
            m.AddCylinder(p, 0.12f, lamp.height, 5, Metal, false);
            // Local +Z is the lamp's heading, so the arm and the head reach out that way; Lamps
            // places its light by the same 1.1 m.
            m.Push(p, Yaw(lamp.pose.yaw)).AddBox(new Vector3(0, lamp.height, 0.6f), new Vector3(0.15f, 0.15f, 1.3f), Metal).Pop();
            var head = b.At(p, "lamps");
            // The region marks what is added until it is set back to null. The builder is shared,
            // so leaving it set would mark later shapes too.
            head.Region = (int)WorldRegion.NightGlow;
            head.Push(p, Yaw(lamp.pose.yaw)).AddBox(new Vector3(0, lamp.height - 0.12f, 1.1f), new Vector3(0.45f, 0.12f, 0.6f), Color.FromHex("#fff4c8")).Pop();
            head.Region = null;
        }
        foreach (var t in l.trafficLights)
        {
            var p = t.pose.position;
            b.At(p, Thin).AddCylinder(p, 0.12f, 4.5f, 5, Metal, false);
            // The housing's front face is at z = 0.375, and SignalLamps sets its lamps at 0.39 so
            // that they stand out of it. The heights of the two must change together.
            b.At(p, Small).Push(p, Yaw(t.pose.yaw)).AddBox(new Vector3(0, 4.1f, 0.2f), new Vector3(0.45f, 1.3f, 0.35f), Color.FromHex("#262a30")).Pop();
        }
        foreach (var z in l.stopZones)
        {
            var r = l.data.roads;
            var yaw = z.pose.yaw * MathF.PI / 180f;
            var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var right = new Vector2(fwd.Y, -fwd.X);
            // Beside the road and 2 m back: half the zone's width, the parking strip and another
            // metre to the right. A zone 3.5 m wide with 2.5 m of parking puts the post 5.25 m
            // from the middle.
            var spot = z.pose.Flat + right * (z.size.X * 0.5f + r.parkingWidth + 1f) - fwd * 2f;
            var p = l.OnGround(spot, r.kerbHeight);
            b.At(p, Thin).AddCylinder(p, 0.06f, 2.2f, 4, Metal, false);
            // The right-hand rotation applies first: it tips the disc upright, and the yaw then
            // turns it to face the arriving cars, against the zone's heading. Its eight sides give
            // the octagon.
            b.At(p, ThinSigns).Push(p + new Vector3(0, 2.3f, 0), Yaw(z.pose.yaw + 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
                .AddCylinder(new Vector3(0, -0.03f, 0), 0.4f, 0.05f, 8, Color.FromHex("#d92b2b")).Pop();
        }
    }

    /// <summary>Each traffic light's lamps are a renderer of their own, so the light can switch them through its property block.</summary>
    static void SignalLamps(TownWorld world, Batches b)
    {
        // Built in the light's own frame, as a child of its object, so position and yaw come from
        // the parent. Red and green carry regions of their own, the middle lamp carries none.
        foreach (var (light, _) in world.trafficLights)
        {
            var mb = new MeshBuilder();
            mb.Region = (int)WorldRegion.SignalRed;
            mb.AddBox(new Vector3(0, 4.5f, 0.39f), new Vector3(0.25f, 0.25f, 0.05f), Color.FromHex("#5a1410"));
            mb.Region = null;
            mb.AddBox(new Vector3(0, 4.1f, 0.39f), new Vector3(0.25f, 0.25f, 0.05f), Color.FromHex("#6b4a00"));
            mb.Region = (int)WorldRegion.SignalGreen;
            mb.AddBox(new Vector3(0, 3.7f, 0.39f), new Vector3(0.25f, 0.25f, 0.05f), Color.FromHex("#0f4a1f"));
            var lamps = light.SceneObject.CreateChild("lamps");
            lamps.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build("Traffic light lamps"); r.Material = b.materials["props"]; r.ShadowMode = ShadowMode.Off; });
        }
    }

    static void Places(TownLayout l, Batches b)
    {
        foreach (var p in l.places)
        {
            var colour = PlaceColours.GetValueOrDefault(p.place.kind, Color.White);
            // The pad lies at the zone's position and, like the sign further down, goes into the
            // "signs" batch, whose material is emissive.
            var s = b.At(p.zone.position, "signs");
            // a glowing pad marks the entrance
            s.AddCylinder(p.zone.position + new Vector3(0, 0.12f, 0), 2.2f, 0.04f, 12, colour.WithAlpha(1f));
            if (p.place.kind == "gasStation")
            {
                var m = b.At(p.zone.position, "props");
                m.Push(p.zone.position, Yaw(p.zone.yaw));
                m.AddBox(new Vector3(0, 5.2f, 0), new Vector3(p.zoneSize.X + 2f, 0.5f, p.zoneSize.Z + 2f), Color.FromHex("#f4f4f4"));
                // Four posts, at 45 % of the zone's size from its middle in each direction, so
                // they stand inside the edges of the roof above.
                foreach (var x in new[] { -1f, 1f })
                    foreach (var z in new[] { -1f, 1f }) m.AddBox(new Vector3(x * p.zoneSize.X * 0.45f, 2.6f, z * p.zoneSize.Z * 0.45f), new Vector3(0.3f, 5.2f, 0.3f), Color.FromHex("#f4f4f4"));
                m.Pop();
                // A station without a "pumps" list simply gets none. Pump positions are in world
                // space and so are added outside the frame of the roof.
                foreach (var pump in p.lists.GetValueOrDefault("pumps", new()))
                    b.At(p.zone.position, Thin).AddBox(pump.position + new Vector3(0, 0.8f, 0), new Vector3(0.8f, 1.6f, 0.5f), colour);
            }
            // The building is found by name alone: the layout must call it by the place's id
            // followed by " building", or the place has no sign. Houses are left without one on
            // purpose of the test below.
            var bld = l.buildings.FirstOrDefault(x => x.name == $"{p.place.id} building");
            if (bld != null && p.place.kind != "house")
            {
                var sign = b.At(bld.centre, "signs");
                sign.Push(bld.centre, Yaw(bld.yaw));
                // Over the front edge of the roof (local -Z), as wide as 60 % of the building but
                // at most 14 m.
                sign.AddBox(new Vector3(0, bld.size.Y * 0.5f + 1f, -bld.size.Z * 0.5f + 0.5f), new Vector3(MathF.Min(bld.size.X * 0.6f, 14f), 1.6f, 0.3f), colour);
                sign.Pop();
            }
        }
    }

    /// <summary>
    /// Builds the decoration. What stands still goes into the batches; what moves or is animated
    /// becomes an object under "Ambient" with its own mesh around its own origin, because merged
    /// geometry cannot be moved piece by piece.
    /// </summary>
    static void Ambient(SceneObject root, TownLayout l, Batches b)
    {
        var a = l.data.ambient;
        var props = root.CreateChild("Ambient");
        foreach (var w in a.windmills)
        {
            var p = l.Resolve(w, "windmill").position;
            b.At(p, "building").AddCone(p, 2.6f, 1.4f, 14f, 8, Color.FromHex("#f2efe8"));
            b.At(p, "building").AddCone(p + new Vector3(0, 14f, 0), 1.8f, 0f, 2.5f, 8, Roof);
            var mill = props.CreateChild("Windmill");
            mill.Transform.Position = p + new Vector3(0, 12.5f, -1.6f);
            var blade = mill.CreateChild("blade");
            var mb = new MeshBuilder();
            // Four blades, a quarter turn apart. Each is 9 m long and centred 4.5 m out, so its
            // inner end is at the hub around which the object turns.
            for (var i = 0; i < 4; i++)
                mb.Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f)).AddBox(new Vector3(0, 4.5f, 0), new Vector3(1.2f, 9f, 0.15f), Color.FromHex("#e9e2d0")).Pop();
            blade.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build("Windmill blades"); r.Material = b.materials["props"]; });
            mill.AddComponent<WindMill>(m => m.blade = blade.Transform);
        }
        var boats = props.CreateChild("Boats");
        foreach (var bp in a.boats)
        {
            var pose = l.Resolve(bp, "boat");
            var o = boats.CreateChild("Boat");
            // The height resolved from the ground is replaced by the sea's, so the boat floats
            // instead of lying on the sea bed.
            o.Transform.Position = new Vector3(pose.position.X, l.terrain.SeaLevel, pose.position.Z);
            o.Transform.Rotation = Yaw(pose.yaw);
            var mb = new MeshBuilder();
            mb.AddBox(new Vector3(0, 0.4f, 0), new Vector3(3f, 1.2f, 9f), Color.White);
            mb.AddWedge(new Vector3(0, 0.4f, 5.5f), new Vector3(3f, 1.2f, 2f), Color.White);
            mb.AddBox(new Vector3(0, 1.6f, -1f), new Vector3(2.2f, 1.4f, 3f), Color.FromHex("#2f6fb0"));
            mb.AddBox(new Vector3(0, 0.0f, 0), new Vector3(3.05f, 0.3f, 9.05f), Color.FromHex("#c0392b"));
            // The hull is a child of the placed object, so BoatsRotate can work on it without
            // disturbing the boat's position and heading.
            var hull = o.CreateChild("Hull");
            hull.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build("Boat"); r.Material = b.materials["props"]; });
            o.AddComponent<BoatsRotate>(r => r.hull = hull.Transform);
        }
        // Drawn from by containers alone, so their colours depend on their order in the list and
        // not on other props between them.
        var tint = new Random(3);
        foreach (var (kind, pose, size) in l.props)
        {
            var c = pose.position;
            var m = b.At(c, kind is "logs" or "gravel" ? Small : "props");
            // The origin is the prop's middle, so shapes that stand on the ground start at -size.Y
            // / 2.
            m.Push(c, Yaw(pose.yaw));
            switch (kind)
            {
                case "tank":
                    m.AddCylinder(new Vector3(0, -size.Y * 0.5f, 0), size.X * 0.5f, size.Y, 12, Color.FromHex("#e8e8e4"));
                    m.AddCone(new Vector3(0, size.Y * 0.5f, 0), size.X * 0.5f, size.X * 0.2f, 1.2f, 12, Color.FromHex("#c9c9c4"));
                    m.AddBox(new Vector3(0, -size.Y * 0.1f, 0), new Vector3(size.X + 0.05f, 0.6f, 0.3f), Color.FromHex("#e03c31"));
                    break;
                case "logs":
                    // A stack of three, two and one logs, 0.8 m apart and centred: x is -0.8, 0
                    // and 0.8 in the bottom row, -0.4 and 0.4 in the next and 0 on top. Rows rise
                    // by 0.7 m, less than a log's thickness, so they nest.
                    for (var r = 0; r < 3; r++)
                        for (var k = 0; k < 3 - r; k++)
                            m.Push(new Vector3((k - (2 - r) * 0.5f) * 0.8f, -size.Y * 0.5f + 0.4f + r * 0.7f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
                                .AddCylinder(new Vector3(0, -size.Z * 0.5f, 0), 0.4f, size.Z, 6, Trunk).Pop();
                    break;
                case "gravel":
                    m.AddCone(new Vector3(0, -size.Y * 0.5f, 0), size.X * 0.5f, 0.6f, size.Y, 7, Color.FromHex("#a39a8c"));
                    break;
                case "containers":
                    m.AddBox(Vector3.Zero, size, tint.Next(3) switch { 0 => Color.FromHex("#c0392b"), 1 => Color.FromHex("#2e86c1"), _ => Color.FromHex("#27ae60") });
                    break;
                case "crane":
                    m.AddBox(Vector3.Zero, size, Color.FromHex("#f1c40f"));
                    m.AddBox(new Vector3(0, size.Y * 0.5f, -6f), new Vector3(1.2f, 1.2f, 22f), Color.FromHex("#f1c40f"));
                    break;
                default:
                    // Any kind not named above is drawn as a rough cone instead of being dropped.
                    m.AddCone(new Vector3(0, -size.Y * 0.5f, 0), size.X * 0.5f, 0.5f, size.Y, 6, Color.FromHex("#7d6e63"));
                    break;
            }
            m.Pop();
        }
        foreach (var blk in l.data.blocks.blocks.Where(Paved))
        {
            // yards and courtyards are paved, not lawn
            var c = l.OnGround(new Vector2((blk.minX + blk.maxX) * 0.5f, (blk.minZ + blk.maxZ) * 0.5f), YardLift);
            b.At(c, "road").AddPlane(c, new Vector2(blk.maxX - blk.minX, blk.maxZ - blk.minZ), 1, blk.style == "downtown" ? Color.FromHex("#c9c3b6") : Color.FromHex("#a9a69f"));
        }
        foreach (var pier in l.piers)
        {
            var m = b.At(pier.centre, "props");
            m.AddBox(pier.centre + new Vector3(0, 0.45f, 0), pier.size with { Y = 0.3f }, Wood);
            // A pair of piles every 6 m, the first 2 m from the end. Each reaches from 4 m below
            // the pier's centre to 0.6 m above it, which is the top of the deck.
            for (var z = -pier.size.Z * 0.5f + 2f; z < pier.size.Z * 0.5f; z += 6f)
                foreach (var x in new[] { -1f, 1f })
                    m.AddCylinder(pier.centre + new Vector3(x * (pier.size.X * 0.5f - 0.3f), -4f, z), 0.25f, 4.6f, 5, Trunk, false);
        }
        foreach (var q in l.data.terrain.harbours)
        {
            // the quay wall along the harbour's shore
            var x0 = MathF.Max(q.minX, 0f);
            var x1 = MathF.Min(q.maxX, l.mapSize.X);
            for (var x = x0; x < x1; x += 50f)
            {
                // Sections of up to 50 m, each straight at the shore's position in its middle. A
                // harbour from 0 to 120 gets sections ending at 50, 100 and 120.
                var xe = MathF.Min(x + 50f, x1);
                var z = l.terrain.ShoreZ((x + xe) * 0.5f);
                var c = new Vector3((x + xe) * 0.5f, (l.terrain.BaseHeight + l.data.terrain.seaBed) * 0.5f, z - 0.6f);
                // Reaches from the sea bed up to the town's level, 1.2 m thick on the seaward side
                // of the shore line.
                b.At(c, "building").AddBox(c, new Vector3(xe - x, l.terrain.BaseHeight - l.data.terrain.seaBed, 1.2f), Concrete);
                // the quay itself is paved up to the coast road's pavement
                var slab = l.OnGround(new Vector2((x + xe) * 0.5f, z + 17f), 0.04f);
                b.At(slab, "road").AddPlane(slab, new Vector2(xe - x, 34f), 1, Color.FromHex("#a9a69f"));
            }
        }
        var pad = l.Resolve(a.helicopterPad, "helicopter pad").position;
        b.At(pad, "road").AddCylinder(pad + new Vector3(0, 0.02f, 0), 9f, 0.2f, 16, Color.FromHex("#3b3f46"));
        // The bars lie just above the pad, whose top is at 0.22 m, and the crossbar a centimetre
        // higher again, so overlapping faces do not flicker.
        b.At(pad, "road").AddBox(pad + new Vector3(0, 0.25f, 0), new Vector3(1f, 0.02f, 6f), Marking).AddBox(pad + new Vector3(-2f, 0.25f, 0), new Vector3(1f, 0.02f, 6f), Marking)
            .AddBox(pad + new Vector3(2f, 0.25f, 0), new Vector3(1f, 0.02f, 6f), Marking).AddBox(pad + new Vector3(0, 0.26f, 0), new Vector3(4.5f, 0.02f, 1f), Marking);
        var heli = props.CreateChild("Test helicopter");
        heli.Transform.Position = pad + new Vector3(0, 1.2f, 0);
        var hb = new MeshBuilder();
        hb.AddSphere(Vector3.Zero, 1.4f, 8, 6, Color.FromHex("#e94f37")).AddBox(new Vector3(0, 0.3f, -3.5f), new Vector3(0.4f, 0.4f, 5f), Color.FromHex("#e94f37"))
            .AddBox(new Vector3(0, -1.2f, 0), new Vector3(2.4f, 0.15f, 2.8f), Color.FromHex("#2b2b2b"));
        heli.AddComponent<MeshRenderer>(r => { r.Mesh = hb.Build("Helicopter"); r.Material = b.materials["props"]; });
        TownAmbient.Helicopter(heli, b.materials["props"]);

        var beach = props.CreateChild("Beach spots");
        var beachFolk = 0;
        foreach (var spot in l.beachSpots)
        {
            var p = spot.position;
            var m = b.At(p, Small);
            m.AddCylinder(p, 0.05f, 2.4f, 4, Color.White, false);
            // The parasol's colour alternates with the whole metres of x, so it stays the same
            // from run to run without a random number.
            m.AddCone(p + new Vector3(0, 2.1f, 0), 1.6f, 0f, 0.6f, 8, (int)p.X % 2 == 0 ? Color.FromHex("#ff6f61") : Color.FromHex("#3fa7d6"));
            m.Push(p, Yaw(spot.yaw)).AddBox(new Vector3(0.8f, 0.03f, 1.4f), new Vector3(0.9f, 0.04f, 1.9f), Color.FromHex("#ffd166")).Pop();
            var o = beach.CreateChild("Beach spot");
            o.Transform.Position = p;
            o.Transform.Rotation = Yaw(spot.yaw);
            // Each spot receives the next number, starting at 0, so the spots can be told apart.
            TownAmbient.BeachSpot(o, beachFolk++);
        }
        var flocks = props.CreateChild("Birds");
        foreach (var f in a.birdFlocks)
        {
            var o = flocks.CreateChild(f.id);
            var container = o.CreateChild("container");
            // Points without exactly three numbers are skipped; the others keep their index in the
            // name, so the numbering may have gaps.
            for (var i = 0; i < f.points.Count; i++)
                if (f.points[i] is { Length: 3 } q) container.CreateChild($"point {i}").Transform.Position = new Vector3(q[0], q[1], q[2]);
            TownAmbient.Flock(o, container, b.materials["props"]);
        }
        var clouds = props.CreateChild("Clouds");
        var rnd = new Random(5);
        var pool = new List<Transform>();
        for (var i = 0; i < a.clouds.count; i++)
        {
            var o = clouds.CreateChild($"Cloud {i}");
            // a cloud about one unit across; the generator gives it its size
            var mb = new MeshBuilder();
            // Four overlapping balls spread over x from -0.33 to 0.33, every second one slightly
            // raised. The fixed seed above gives the same clouds on each build.
            for (var k = 0; k < 4; k++) mb.AddSphere(new Vector3((k - 1.5f) * 0.22f, (k % 2) * 0.07f, rnd.NextSingle() * 0.15f), 0.2f + rnd.NextSingle() * 0.1f, 7, 4, Color.White);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build("Cloud"); r.Material = b.materials["props"]; r.ShadowMode = ShadowMode.Off; });
            pool.Add(o.Transform);
        }
        // The generator takes over the finished list of transforms, so the loop must have filled
        // it.
        TownAmbient.Clouds(clouds, a.clouds, l.mapSize, pool);
        var doors = props.CreateChild("Doors");
        // Free-standing doors first, then those of the places; both are described the same way and
        // resolved to a pose by the layout.
        foreach (var d in a.doors.Concat(l.places.SelectMany(p => p.place.doors)))
        {
            var pose = l.Resolve(d.at, $"door '{d.id}'");
            var o = doors.CreateChild(d.id);
            o.Transform.Position = pose.position;
            o.Transform.Rotation = Yaw(pose.yaw);
            TownAmbient.Door(o, d, b.materials["props"]);
        }
        foreach (var bx in l.bonusBoxes)
        {
            // Just a position to find later: nothing is drawn and no component is added here.
            var o = props.CreateChild("Bonus box spot");
            o.Transform.Position = bx.position;
        }
    }

    static void StaticColliders(SceneObject root, TownLayout l)
    {
        var c = root.CreateChild("Static colliders");
        // One invisible box per entry. The merged meshes carry no colliders, so a building is
        // solid through its entry in this list and not through being drawn.
        foreach (var box in l.colliders)
        {
            var o = c.CreateChild(box.name);
            o.Transform.Position = box.centre;
            o.Transform.Rotation = Yaw(box.yaw);
            o.AddComponent<BoxCollider>(x => x.Size = box.size);
        }
    }

    /// <summary>A lamp under each house's ceiling, on day and night: the room is lit from inside.</summary>
    static void HouseLights(SceneObject root, TownLayout l)
    {
        var lights = root.CreateChild("House lights");
        var switcher = lights.AddComponent<HouseLamps>();
        foreach (var bl in l.buildings)
        {
            if (!IsHouse(bl)) continue;
            var o = lights.CreateChild(bl.name + " lamp");
            // The same ceiling as in HouseShell. A house 6 m high has it at 3.1 m, and the lamp
            // hangs 0.4 m lower, at 2.7 m above the floor's level.
            var ceiling = MathF.Min(HouseCeiling, bl.size.Y - 0.4f);
            o.Transform.Position = bl.centre + new Vector3(0f, -bl.size.Y * 0.5f + ceiling - 0.4f, 0f);
            // Scaled to the longer side, so the light, hung in the middle, reaches the walls of
            // large and small houses alike.
            var reach = MathF.Max(bl.size.X, bl.size.Z) * 0.9f;
            var lamp = o.AddComponent<Light>(x => { x.Type = LightType.Point; x.Color = new Color(1f, 0.93f, 0.8f); x.Intensity = 1.3f; x.Range = reach; });
            switcher.Add(lamp, bl.centre, bl.size, bl.yaw);
        }
    }

    static void Lamps(SceneObject root, TownWorld world, TownLighting lighting)
    {
        var lights = root.CreateChild("Night lights");
        var l = world.layout!;
        var clock = l.data.clock;
        var colour = Color.FromHex(clock.lampColor);
        // Every second lamp gets a real light, which halves their number; the pools laid below
        // cover the lamps in between.
        for (var i = 0; i < l.lamps.Count; i += 2)
        {
            var lamp = l.lamps[i];
            var o = lights.CreateChild(lamp.name);
            var yaw = lamp.pose.yaw * MathF.PI / 180f;
            // Just under the lamp's head: 1.1 m along the arm and 0.4 m below its height.
            o.Transform.Position = lamp.pose.position + new Vector3(MathF.Sin(yaw) * 1.1f, lamp.height - 0.4f, MathF.Cos(yaw) * 1.1f);
            // a street lamp never moves: it lights the streets from the lamps' light map, however many are in view
            var light = o.AddComponent<Light>(x => { x.Type = LightType.Point; x.Color = colour; x.Intensity = clock.lampIntensity; x.Range = clock.lampRange; x.IsStatic = true; x.GroundHeight = lamp.pose.position.Y; });
            lighting.nightLights.Add(light);
        }
        LightPools(root, l, lighting);
    }

    /// <summary>A soft glow on the road under every street lamp, drawn added to what lies beneath, shown only at night
    /// (the renderer lights a view with its nearest lamps only, so the far ones would leave the streets dark).</summary>
    static void LightPools(SceneObject root, TownLayout l, TownLighting lighting)
    {
        // Each pool is a fan of 14 triangles.
        const int segments = 14;
        var radius = l.data.clock.poolRadius;
        var centreColour = Color.FromHex(l.data.clock.poolColor);
        var material = new Material("Town lamp pools", ShaderKind.Emissive) { RenderQueue = RenderQueue.Transparent };
        var builders = new Dictionary<(int, int), MeshBuilder>();
        foreach (var lamp in l.lamps)
        {
            var yaw = lamp.pose.yaw * MathF.PI / 180f;
            // The pool's middle lies 2.2 m out from the pole, further than the head itself.
            var c2 = new Vector2(lamp.pose.position.X + MathF.Sin(yaw) * 2.2f, lamp.pose.position.Z + MathF.Cos(yaw) * 2.2f);
            var key = ((int)MathF.Floor(c2.X / ChunkSize), (int)MathF.Floor(c2.Y / ChunkSize));
            if (!builders.TryGetValue(key, out var mb)) builders[key] = mb = new MeshBuilder();
            var centre = l.OnGround(c2, 0.12f);
            for (var k = 0; k < segments; k++)
            {
                float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
                // Rim points take their own ground height, so a pool follows a slope instead of
                // cutting into it.
                var p0 = l.OnGround(c2 + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, 0.12f);
                var p1 = l.OnGround(c2 + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, 0.12f);
                // Bright in the middle and black at the rim: drawn added, black changes nothing,
                // so the edge fades out. The rim points are given in reverse because the angle
                // runs from +X to +Z, which would otherwise turn the face downwards.
                mb.AddTriangle(centre, p1, p0, centreColour, Color.Black, Color.Black);
            }
        }
        var pools = root.CreateChild("Lamp light pools");
        foreach (var ((cx, cz), mb) in builders.OrderBy(static k => k.Key))
        {
            var o = pools.CreateChild($"Lamp pools {cx},{cz}");
            var r = o.AddComponent<MeshRenderer>(x => { x.Mesh = mb.Build($"Lamp pools {cx},{cz}"); x.Material = material; x.ShadowMode = ShadowMode.Off; });
            // Starts hidden; the lighting swap, which receives the renderer on the next line,
            // shows it at night.
            r.Enabled = false;
            lighting.lightRays.Add(r);
        }
    }

    /// <summary>
    /// Makes a mesh and a renderer from each builder, in sorted order so that the objects come out
    /// the same on each build, then groups the tree meshes into detail levels.
    /// </summary>
    static void Flush(SceneObject root, Batches b)
    {
        var merged = root.CreateChild("Merged geometry");
        var trees = new Dictionary<(int, int, int), MeshRenderer>();
        foreach (var ((cx, cz, mat), builder) in b.builders.OrderBy(static k => k.Key))
        {
            // Asking for a batch creates its builder, so one may exist without a triangle in it.
            if (builder.TriangleCount == 0) continue;
            var mesh = builder.Build($"Town {mat} {cx},{cz}");
            var o = merged.CreateChild(mesh.Name);
            var small = SmallThings.TryGetValue(mat, out var s);
            var tree = Array.IndexOf(TreeModels, mat);
            // Batch names that are not materials are translated here: small things to the material
            // they name, tree models to "foliage", and the rest stand for themselves.
            var material = b.materials[small ? s.Material : tree >= 0 ? "foliage" : mat];
            var renderer = o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = material;
                if (mat is "water" or "road" or "ground") r.ShadowMode = ShadowMode.Off;
                if (small) r.DrawDistance = s.DrawDistance;
            });
            // Remembered by chunk and level, since the three models of a chunk come up at
            // different times in the loop.
            if (tree >= 0) trees[(cx, cz, tree)] = renderer;
        }
        // each chunk's trees: the full model near, the far ones past distances from the chunk's middle
        foreach (var ((cx, cz, level), near) in trees)
        {
            // Starts from the near model and needs both others, so each chunk is grouped once. An
            // incomplete set would stay as plain renderers.
            if (level != 0 || !trees.TryGetValue((cx, cz, 1), out var far) || !trees.TryGetValue((cx, cz, 2), out var farthest)) continue;
            var o = merged.CreateChild($"Town trees {cx},{cz}");
            // Distances are measured from the chunk's middle, so the object must stand there:
            // chunk (2, 3) has it at x = 625 and z = 875. The meshes are separate objects and are
            // not moved by this.
            o.Transform.Position = new Vector3((cx + 0.5f) * TreeChunk, 0f, (cz + 0.5f) * TreeChunk);
            var levels = o.AddComponent<DetailLevels>();
            levels.AddLevel(FarTrees, near);
            levels.AddLevel(FarthestTrees, far);
            // No upper limit, so the simplest crowns stand for everything past the last distance.
            levels.AddLevel(float.PositiveInfinity, farthest);
        }
    }
}
