using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// The light of every still lamp that is on, seen from above: one texel per metre or so over the ground the lamps
/// reach, holding the light an upward face on the ground there gets (and that ground's height, so walls fade with
/// height). Made again only when the set of lit still lamps changes (dusk, dawn), so a street full of lamps costs a
/// fragment one texture read instead of a loop over lamps.
/// </summary>
sealed unsafe class LampLightMap : IDisposable
{
    const int MaxSize = 1024;
    const float FinestTexel = 1f;

    readonly List<Light> lamps = new();
    readonly List<Vector3> grounds = new();
    Texture2D texture;
    long signature = long.MinValue;

    /// <summary>Whether any lit still lamp is in the map.</summary>
    public bool Active { get; private set; }

    public uint TextureId => texture.Id;

    /// <summary>The ground the map covers: min x, min z, 1 / width, 1 / depth.</summary>
    public Vector4 Rect { get; private set; }

    /// <summary>Times the map was made (for tests and the log).</summary>
    public int Builds { get; private set; }

    /// <summary>Makes the map again when the lit still lamps of the two lists are no longer those it holds.</summary>
    public void Update(RenderList a, RenderList b)
    {
        var s = Signature(a, Signature(b, 17));
        if (s == signature) return;
        signature = s;
        lamps.Clear();
        Collect(a);
        Collect(b);
        Build();
    }

    public static bool Mapped(Light l) =>
        l.IsStatic && l.Type != LightType.Directional && l.Intensity > 0f && l.Range > 0f;

    static long Signature(RenderList list, long h)
    {
        var lights = list.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!Mapped(l)) continue;
            var p = l.Transform.Position;
            var c = l.Color * l.Intensity;
            h = h * 31 + HashCode.Combine(p, c.R, c.G, c.B, l.Range, l.Type, l.SpotAngle, l.GroundHeight);
        }
        return h;
    }

    void Collect(RenderList list)
    {
        var lights = list.Lights;
        for (var i = 0; i < lights.Count; i++)
            if (Mapped(lights[i])) lamps.Add(lights[i]);
    }

    void Build()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
        Active = false;
        if (lamps.Count == 0) return;
        Builds++;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        grounds.Clear();
        foreach (var l in lamps)
        {
            var p = l.Transform.Position;
            minX = MathF.Min(minX, p.X - l.Range);
            minZ = MathF.Min(minZ, p.Z - l.Range);
            maxX = MathF.Max(maxX, p.X + l.Range);
            maxZ = MathF.Max(maxZ, p.Z + l.Range);
            grounds.Add(new Vector3(p.X, l.GroundHeight ?? p.Y - l.Range / 3f, p.Z));
        }
        var texel = MathF.Max(FinestTexel, MathF.Max(maxX - minX, maxZ - minZ) / (MaxSize - 2));
        // a texel of dark border all round: outside the map nothing is lit
        minX -= texel;
        minZ -= texel;
        var w = Math.Min(MaxSize, (int)MathF.Ceiling((maxX - minX) / texel) + 2);
        var h = Math.Min(MaxSize, (int)MathF.Ceiling((maxZ - minZ) / texel) + 2);
        var px = new float[w * h * 4];
        var weight = new float[w * h];
        for (var k = 0; k < lamps.Count; k++) Splat(lamps[k], grounds[k].Y, px, weight, w, h, minX, minZ, texel);
        // unlit texels take the lamps' usual ground, so filtering at a pool's rim does not drag its height away
        var usual = 0f;
        foreach (var g in grounds) usual += g.Y / grounds.Count;
        for (var i = 0; i < weight.Length; i++) px[i * 4 + 3] = weight[i] > 0f ? px[i * 4 + 3] / weight[i] : usual;
        fixed (float* data = px)
            texture = new Texture2D { Id = Rlgl.LoadTexture(data, w, h, PixelFormat.UncompressedR32G32B32A32, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
        if (texture.Id == 0)
        {
            Log.Warning("The still lamps' light map could not be made; they are lit per pixel.");
            return;
        }
        RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        Rect = new Vector4(minX, minZ, 1f / (w * texel), 1f / (h * texel));
        Active = true;
    }

    // the same falloff, cone and wrapped diffuse the per-pixel lamps use, for an upward face on the lamp's ground
    static void Splat(Light l, float groundY, float[] px, float[] weight, int w, int h, float minX, float minZ, float texel)
    {
        var p = l.Transform.Position;
        var c = l.Color * l.Intensity;
        var range = l.Range;
        var spot = l.Type == LightType.Spot;
        var forward = l.Transform.Forward;
        var half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        float outer = MathF.Cos(half), inner = MathF.Cos(half * 0.7f);
        int x0 = Math.Max(0, (int)((p.X - range - minX) / texel)), x1 = Math.Min(w - 1, (int)((p.X + range - minX) / texel) + 1);
        int z0 = Math.Max(0, (int)((p.Z - range - minZ) / texel)), z1 = Math.Min(h - 1, (int)((p.Z + range - minZ) / texel) + 1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var at = new Vector3(minX + (x + 0.5f) * texel, groundY, minZ + (z + 0.5f) * texel);
                var toLamp = p - at;
                var d = toLamp.Length();
                if (d >= range) continue;
                var dir = toLamp / MathF.Max(d, 1e-4f);
                var att = 1f - d / range;
                att *= att;
                var cone = 1f;
                if (spot)
                {
                    var t = Math.Clamp((Vector3.Dot(-dir, forward) - outer) / MathF.Max(inner - outer, 1e-4f), 0f, 1f);
                    cone = t * t * (3f - 2f * t);
                }
                var ndl = Math.Clamp(dir.Y * 0.8f + 0.2f, 0f, 1f);
                var e = att * cone * ndl;
                if (e <= 0f) continue;
                var i = (z * w + x) * 4;
                px[i] += c.R * e;
                px[i + 1] += c.G * e;
                px[i + 2] += c.B * e;
                px[i + 3] += groundY * att;
                weight[z * w + x] += att;
            }
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
    }
}
