/*
 * Checks how DetailLevels swaps groups of renderers by distance from the cameras. Rig builds one
 * object with a near level of two renderers and a far level of one; its At method moves the
 * object, runs a frame so that a level is picked, and returns the names a camera would draw. The
 * other tests build their own scenes to cover a renderer shared by two levels, skinning that rests
 * while hidden, and switching without allocation. Levels have to be added from the nearest
 * threshold to the farthest.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

public class DetailLevelsTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly Camera cam;
        public readonly DetailLevels levels;
        public readonly MeshRenderer near, detail, far;

        /// <summary>
        /// The near level holds up to the given distance and the far one takes everything beyond,
        /// so some level applies at whatever distance a test asks for.
        /// </summary>
        public Rig(float until = 50f)
        {
            cam = w.Add<Camera>("cam");
            var o = w.Scene.CreateObject("thing");
            levels = o.AddComponent<DetailLevels>();
            near = o.CreateChild("near").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
            detail = o.CreateChild("detail").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
            far = o.CreateChild("far").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
            levels.AddLevel(until, near, detail);
            levels.AddLevel(float.PositiveInfinity, far);
        }

        /// <summary>Puts the thing at a distance straight ahead of the camera, runs a frame, says which renderers a camera would draw.</summary>
        public string At(float distance)
        {
            levels.Transform.Position = new Vector3(0, 0, distance);
            // The level is chosen during the frame, so the position has to be set before it and
            // the drawn items gathered after it.
            w.Host.Frames(1);
            var list = RenderList.For(w.Scene);
            var draw = new DrawList();
            draw.UpdateVisibility(w.Scene);
            draw.Append(list, cam);
            // Sorted by name so that the result does not hang on draw order; the near level
            // therefore reads "detail near".
            var drawn = draw.Opaque.Select(i => i.Renderer!.Name).Order();
            // Cross-checks two routes to the same answer: the IsVisible flags from
            // UpdateVisibility and the items that Append gathered for cam.
            Assert.Equal(near.IsVisible, drawn.Contains("near"));
            Assert.Equal(far.IsVisible, drawn.Contains("far"));
            return string.Join(" ", drawn);
        }

        public void Dispose() => w.Dispose();
    }

    // a threshold of 50 m: the quality's detail distance scales it (0.6, 1, 1.25, 1.6) and the switch waits 10 % past it
    [Theory]
    [InlineData(0, 30f)]
    [InlineData(1, 50f)]
    [InlineData(2, 62.5f)]
    [InlineData(3, 80f)]
    public void Switches_past_the_quality_scaled_distance_and_back_with_hysteresis(int quality, float threshold)
    {
        using var rig = new Rig();
        QualitySettings.For(rig.w.Runtime).Level = quality;
        // Traced for quality 0, threshold 30: 32.4 is still inside the band that ends at 33, and
        // 33.6 is past it. On the way back 27.6 keeps the far level and 26.4 returns to the near
        // one.
        Assert.Equal("detail near", rig.At(threshold * 0.5f));
        Assert.Equal("detail near", rig.At(threshold * 1.08f));
        Assert.Equal("far", rig.At(threshold * 1.12f));
        Assert.Equal(1, rig.levels.CurrentLevel);
        Assert.Equal("far", rig.At(threshold * 0.92f));
        Assert.Equal("detail near", rig.At(threshold * 0.88f));
        // coming into view already far away shows the far level at once, without a near frame first
        using var late = new Rig();
        QualitySettings.For(late.w.Runtime).Level = quality;
        // 1.02 lies inside the band, where a group already showing near would stay near. A group
        // with no earlier level has nothing to hold on to, so the plain threshold decides.
        Assert.Equal("far", late.At(threshold * 1.02f));
    }

    [Fact]
    public void Measures_from_the_nearest_perspective_camera_by_its_view_and_holds_a_level_when_asked()
    {
        using var rig = new Rig();
        var map = rig.w.Add<Camera>("map");
        map.Orthographic = true;
        // The map camera stands right at the thing. If orthographic cameras were measured the
        // distance would be 0 and the near level would show; instead cam's 70 m counts.
        map.Transform.Position = new Vector3(0, 0, 70f);
        Assert.Equal("far", rig.At(70f));
        var chase = rig.w.Add<Camera>("chase");
        // The nearest camera wins: 5 m from chase beats 70 m from cam.
        chase.Transform.Position = new Vector3(0, 0, 65f);
        Assert.Equal("detail near", rig.At(70f));
        chase.Enabled = false;
        // a long lens far off shows it as big as a wide one near it
        var zoom = rig.w.Add<Camera>("zoom");
        zoom.FieldOfView = 20f;
        // The thing is 120 m from here, well past 50, so the near level shows only if the narrow
        // field of view shortens that distance. The lens faces +Z with the thing behind it, so the
        // way a camera looks plays no part.
        zoom.Transform.Position = new Vector3(0, 0, 190f);
        Assert.Equal("detail near", rig.At(70f));
        zoom.Enabled = false;
        // A held level overrides distance, here 200 m; null hands the choice back.
        rig.levels.HeldLevel = 0;
        Assert.Equal("detail near", rig.At(200f));
        rig.levels.HeldLevel = null;
        Assert.Equal("far", rig.At(200f));
        // The last level already reaches to infinity, so a threshold of 10 would break the rising
        // order and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.levels.AddLevel(10f, rig.far));
    }

    [Fact]
    public void A_renderer_in_two_levels_stays_drawn_and_a_hidden_skinned_renderer_is_not_skinned()
    {
        using var w = new TestWorld();
        var cam = w.Add<Camera>("cam");
        var o = w.Scene.CreateObject("figure");
        var bone = o.CreateChild("bone").Transform;
        var skinned = o.CreateChild("skin").AddComponent<SkinnedMeshRenderer>();
        // A single triangle bound wholly to bone 0 with an identity bind pose, so raising the bone
        // by 5 raises the skinned vertices by 5.
        var data = new SkinnedMeshData
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Weights = [new BoneWeight4 { Bone0 = 0, Weight0 = 1 }, new BoneWeight4 { Bone0 = 0, Weight0 = 1 }, new BoneWeight4 { Bone0 = 0, Weight0 = 1 }],
            BindPoses = [Matrix4x4.Identity],
        };
        data.SubMeshes.Add([0, 1, 2]);
        skinned.SharedMesh = data;
        skinned.Bones = [bone];
        var shadow = o.CreateChild("shadow").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
        var stand = o.CreateChild("stand").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
        var levels = o.AddComponent<DetailLevels>();
        // The shadow renderer is listed in both levels. Hiding the old level must not hide what
        // the new one shows, whichever way the switch goes.
        levels.AddLevel(20f, skinned.Renderer!, shadow);
        levels.AddLevel(float.PositiveInfinity, stand, shadow);

        o.Transform.Position = new Vector3(0, 0, 40f);
        w.Host.Frames(1);
        Assert.True(skinned.Renderer!.DetailHidden);
        Assert.False(shadow.DetailHidden);
        bone.LocalPosition = new Vector3(0, 5f, 0);
        w.Host.Frames(2);
        // The bone has moved but the output still has its old height: skinning was skipped while
        // the renderer was hidden.
        Assert.Equal(0f, skinned.Output!.Vertices[0].Y);
        // coming back it shows the pose of now, not the one it had when it went
        o.Transform.Position = new Vector3(0, 0, 10f);
        // One frame has to be enough, so the level must be picked before skinning runs in that
        // frame.
        w.Host.Frames(1);
        Assert.False(skinned.Renderer.DetailHidden);
        Assert.False(shadow.DetailHidden);
        Assert.True(stand.DetailHidden);
        Assert.Equal(5f, skinned.Output.Vertices[0].Y, 3);
    }

    [Fact]
    public void Switching_back_and_forth_allocates_nothing_once_warm()
    {
        using var w = new TestWorld();
        w.Add<Camera>("cam");
        var groups = new List<DetailLevels>();
        for (var i = 0; i < 100; i++)
        {
            var o = w.Scene.CreateObject($"thing {i}");
            var a = o.CreateChild("near").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
            var b = o.CreateChild("far").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
            var levels = o.AddComponent<DetailLevels>();
            // Thresholds run from 30 to 49.8, and each group's sine has its own phase, which
            // spreads the switches over many frames.
            levels.AddLevel(30f + i * 0.2f, a);
            levels.AddLevel(float.PositiveInfinity, b);
            groups.Add(levels);
        }
        var switches = 0;
        // Allocated before measuring, so that counting switches adds nothing to the measured
        // bytes.
        var last = new int[groups.Count];
        void Frames(int from, int to)
        {
            for (var f = from; f < to; f++)
            {
                for (var i = 0; i < groups.Count; i++) groups[i].Transform.Position = new Vector3(i, 0, 50f + 40f * MathF.Sin(f * 0.15f + i));
                w.Host.Frames(1);
                for (var i = 0; i < groups.Count; i++)
                {
                    if (groups[i].CurrentLevel != last[i]) switches++;
                    last[i] = groups[i].CurrentLevel;
                }
            }
        }
        Frames(0, 60);
        // a window can catch the runtime's own one-off work on this thread (code tiering up on a busy machine); an
        // allocation per frame or per switch shows in every window
        var windows = new List<long>();
        // Windows start at frames 60, 180 and 300, and the loop ends at the first one that
        // allocated nothing.
        for (var w0 = 60; w0 < 420 && (windows.Count == 0 || windows[^1] != 0); w0 += 120)
        {
            switches = 0;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            Frames(w0, w0 + 120);
            // The difference is worked out before Add runs, so growth of this list falls outside
            // the window it records.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            // Zero bytes would prove little if hardly a group had switched.
            Assert.True(switches > 100, $"{switches} switches");
        }
        Assert.True(windows[^1] == 0, $"bytes allocated in each window of 120 frames: {string.Join(", ", windows)}");
    }
}
