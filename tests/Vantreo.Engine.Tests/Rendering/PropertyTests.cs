/*
 * Covers the values that steer rendering: shader property ids and their fallbacks, property
 * blocks, shader globals, lighting presets and quality settings. Names are turned into integer ids
 * by ShaderProperty, and blocks and globals accept either form, so several tests write by one and
 * read by the other. Blocks are tried alone and applied to a renderer, while presets and quality
 * settings are reached through the scene or runtime of a TestWorld.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

// shader globals are process-wide: tests that write them take turns
[Collection("shader globals")]
public class PropertyTests
{
    // names an application would register
    static readonly int MainColor = ShaderProperty.Id("_Main_color");
    static readonly int LightsIntensity = ShaderProperty.Id("_Lights_intensity");
    static readonly int BrakeDiskHeat = ShaderProperty.Id("_Brake_disk_heat");

    [Fact]
    public void A_registered_property_keeps_its_type_and_the_value_it_has_when_nothing_sets_it()
    {
        // Three kinds of fallback follow: tint has its own fixed value and ignores the material's
        // colour, paint takes that colour, and plain, known only through Id, counts as a float and
        // falls back to zero.
        var tint = ShaderProperty.Register("_Test_tint", ShaderValueType.Vector, new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 1f));
        var paint = ShaderProperty.Register("_Test_paint", ShaderValueType.Vector, fromMaterialColor: true);
        var plain = ShaderProperty.Id("_Test_plain");
        Assert.Equal(tint, ShaderProperty.Id("_Test_tint"));
        Assert.Equal((ShaderValueType.Vector, ShaderValueType.Float), (ShaderProperty.TypeOf(tint), ShaderProperty.TypeOf(plain)));
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 1f), ShaderProperty.FallbackOf(tint, Color.Red));
        Assert.Equal(Color.Red.ToVector4(), ShaderProperty.FallbackOf(paint, Color.Red));
        Assert.Equal(System.Numerics.Vector4.Zero, ShaderProperty.FallbackOf(plain, Color.Red));
    }

    [Fact]
    public void Names_resolve_to_one_stable_id()
    {
        var id = ShaderProperty.Id("_Main_color");
        Assert.Equal(MainColor, id);
        Assert.Equal("_Main_color", ShaderProperty.NameOf(id));
        Assert.NotEqual(ShaderProperty.Id("_Second_color"), id);
        // An empty name is refused instead of being given an id.
        Assert.Throws<ArgumentException>(() => ShaderProperty.Id(""));
    }

    [Fact]
    public void Block_overwrites_in_place_and_only_counts_real_changes()
    {
        var b = new PropertyBlock();
        b.SetFloat(LightsIntensity, 1f);
        b.SetColor(MainColor, Color.Red);
        // Version tells whether a block has changed: writing the same value again must leave it
        // alone, while a different value must raise it.
        var v = b.Version;
        b.SetFloat(LightsIntensity, 1f);
        Assert.Equal(v, b.Version);
        // Zero is a stored value like any other: the entry stays, Count remains 2 and the read
        // gives 0, not the caller's default of 5. Only a property that was never set gives the
        // default.
        b.SetFloat(LightsIntensity, 0f);
        Assert.Equal(2, b.Count);
        Assert.True(b.Version > v);
        Assert.Equal(0f, b.GetFloat(LightsIntensity, 5f));
        Assert.Equal(7f, b.GetFloat(BrakeDiskHeat, 7f));
        Assert.Equal(Color.Red, b.GetColor("_Main_color", Color.White));
        // Twenty more names on top of the first two make the block grow, and the values written
        // before must survive that.
        for (var i = 0; i < 20; i++) b.SetFloat($"_grow_{i}", i);
        Assert.Equal(19f, b.GetFloat("_grow_19"));
        Assert.Equal(Color.Red, b.GetColor(MainColor, Color.White));
    }

    [Fact]
    public void Applying_a_shared_block_keeps_values_written_earlier()
    {
        // a vehicle writes paint into one shared block and gives it to each renderer in turn
        var shared = new PropertyBlock();
        using var w = new TestWorld();
        var body = w.Add<MeshRenderer>("body");
        body.Properties.SetFloat(BrakeDiskHeat, 1.5f);
        shared.SetColor(MainColor, Color.Blue);
        // Applying a block merges it into the renderer's own properties: the colour is added and
        // the heat of 1.5 written before stays. That is why the copy below holds two entries.
        body.SetPropertyBlock(shared);
        Assert.Equal(1.5f, body.Properties.GetFloat(BrakeDiskHeat));
        Assert.Equal(Color.Blue, body.Properties.GetColor(MainColor, Color.White));
        var copy = new PropertyBlock();
        body.GetPropertyBlock(copy);
        Assert.Equal(2, copy.Count);
        // Removing one entry must not disturb the other.
        copy.Remove(MainColor);
        Assert.False(copy.Has(MainColor));
        Assert.Equal(1.5f, copy.GetFloat(BrakeDiskHeat));
    }

    [Fact]
    public void Globals_hold_vectors_and_floats()
    {
        ShaderGlobals.SetVector(ShaderProperty.PlayerPos, new Vector4(1, 2, 3, 0));
        // Written by name and read by id, so both must lead to the same slot.
        ShaderGlobals.SetFloat("_Blink", 1f);
        Assert.Equal(new Vector4(1, 2, 3, 0), ShaderGlobals.GetVector(ShaderProperty.PlayerPos));
        Assert.Equal(1f, ShaderGlobals.GetFloat(ShaderProperty.Blink));
    }

    [Fact]
    public void Lighting_presets_swap_whole_and_unknown_names_change_nothing()
    {
        using var w = new TestWorld();
        var settings = RenderSettings.For(w.Scene);
        var sun = w.Add<Light>("sun");
        sun.Type = LightType.Directional;
        // The preset's sun intensity is written to this light, so it has to be assigned before the
        // preset is applied.
        settings.Sun = sun;
        var night = new LightingPreset("night") { SunIntensity = 0.05f, FogColor = new Color(0.05f, 0.06f, 0.1f), FogEnd = 200f };
        // Set by id here and read back by name from the scene's sky once the preset is applied.
        night.SkyValues.SetFloat(ShaderProperty.AtmosphereThickness, 1f);
        settings.AddPreset(night);

        Assert.True(settings.ApplyPreset("night"));
        Assert.Equal(0.05f, sun.Intensity);
        Assert.Equal(200f, settings.FogEnd);
        Assert.Equal(1f, settings.Sky!.GetFloat("_AtmosphereThickness"));
        Assert.Equal("night", settings.ActivePreset);

        var logged = new List<string>();
        // Keeps warnings only; the handler is taken off again in the finally block because the
        // event is static.
        void Grab(LogType t, string m, string s) { if (t == LogType.Warning) logged.Add(m); }
        Log.MessageLogged += Grab;
        try { Assert.False(settings.ApplyPreset("dusk")); }
        finally { Log.MessageLogged -= Grab; }
        // The refused preset must be named in a warning, and the night preset must stay active.
        Assert.Contains(logged, m => m.Contains("'dusk'"));
        Assert.Equal("night", settings.ActivePreset);
        Assert.Same(sun, settings.ResolveSun(RenderList.For(w.Scene)));
    }

    [Fact]
    public void Quality_settings_refuse_nonsense()
    {
        using var w = new TestWorld();
        var q = QualitySettings.For(w.Runtime);
        Assert.Same(q, QualitySettings.For(w.Runtime));
        q.TargetFrameRate = 30;
        // A negative frame rate is ignored and 30 stays, whereas a level that is too high, below,
        // is brought down to MaxLevel.
        q.TargetFrameRate = -5;
        Assert.Equal(30, q.TargetFrameRate);
        q.Level = 9;
        Assert.Equal(QualitySettings.MaxLevel, q.Level);
        q.Level = 1;
        Assert.False(q.ShadowsEnabled);
    }

    [Fact]
    public void Quality_levels_cost_less_going_down_and_a_chosen_scale_or_sample_count_outlasts_a_level_change()
    {
        using var w = new TestWorld();
        var q = QualitySettings.For(w.Runtime);
        for (var level = 1; level <= QualitySettings.MaxLevel; level++)
        {
            var lower = QualitySettings.Presets[level - 1];
            var p = QualitySettings.Presets[level];
            // Neighbouring levels may be equal in any of the three costs, but a lower level may
            // not exceed the one above it.
            Assert.True(lower.RenderScale <= p.RenderScale && lower.Msaa <= p.Msaa && lower.DetailDistance <= p.DetailDistance, $"level {level - 1} costs more than {level}");
        }
        q.Level = 0;
        Assert.True(q.RenderScale < 1f);
        Assert.Equal(0, q.Msaa);
        // A scale that is too small is raised to the minimum, while NaN, which has no nearest
        // valid value, gives full scale.
        q.ChooseRenderScale(0.1f);
        Assert.Equal(QualitySettings.MinRenderScale, q.RenderScale);
        q.ChooseRenderScale(float.NaN);
        Assert.Equal(1f, q.RenderScale);
        // Three is not a usual sample count and comes out as 4. This choice and the scale of 1
        // must both hold after the level is changed.
        q.ChooseMsaa(3);
        q.Level = 3;
        Assert.Equal(4, q.Msaa);
        Assert.Equal(1f, q.RenderScale);
        // Null withdraws a choice, so the level's preset decides again.
        q.ChooseMsaa(null);
        q.ChooseRenderScale(null);
        q.Level = 0;
        Assert.Equal(QualitySettings.Presets[0].RenderScale, q.RenderScale);
    }
}
