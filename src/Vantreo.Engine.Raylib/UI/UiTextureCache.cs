/*
 * Maps each engine texture to its GPU copy and the version it was uploaded from. Id is called
 * while quads are drawn and returns the cached handle, updates it in place or uploads afresh.
 * Entries stay until replaced or until Clear runs at shutdown.
 */
using Raylib_cs;
using Vantreo.Engine;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib;

/// <summary>GPU copies of the textures the UI draws (icon atlas, font atlases, sprites), re-uploaded when they change.</summary>
internal static unsafe class UiTextureCache
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    static readonly Dictionary<Engine.Texture, Entry> entries = new();

    public static uint Id(Engine.Texture t)
    {
        if (entries.TryGetValue(t, out var e))
        {
            if (e.Version == t.Version) return e.Gpu.Id;
            // An in-place update needs equal dimensions and writes only the base level, so
            // trilinear textures are rebuilt to keep their mipmaps in step with the pixels.
            if (e.Gpu.Width == t.Width && e.Gpu.Height == t.Height && t.Filter != Engine.TextureFilter.Trilinear)
            {
                fixed (byte* px = t.Pixels) RL.UpdateTexture(e.Gpu, px);
                e.Version = t.Version;
                return e.Gpu.Id;
            }
            RL.UnloadTexture(e.Gpu);
            entries.Remove(t);
        }
        Texture2D tex;
        fixed (byte* px = t.Pixels)
        {
            // The image only borrows the pinned pixels during the upload, so it must not be passed
            // to UnloadImage.
            var img = new Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (t.Filter == Engine.TextureFilter.Trilinear)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(tex, t.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entries[t] = new Entry { Gpu = tex, Version = t.Version };
        return tex.Id;
    }

    public static void Clear()
    {
        foreach (var e in entries.Values) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
