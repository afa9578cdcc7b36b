using Raylib_cs;
using static Vantreo.Engine.Raylib.Rendering.GlFunctions;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// Where the 3D view is drawn: straight into the window when it is drawn at the window's size without multisampling,
/// else into an offscreen framebuffer (multisampled, smaller, or both) that is resolved and stretched into the window
/// before the UI is drawn over it at full size. The window itself is never multisampled, so the UI costs one sample a pixel.
/// </summary>
sealed unsafe class SceneTarget : IDisposable
{
    uint msFbo, msColor, msDepth;
    uint fbo, color, depth;
    int allocatedWidth, allocatedHeight, allocatedSamples = -1;
    bool failed, warnedSamples;

    /// <summary>The 3D view's size in pixels this frame.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Samples per pixel actually drawn (0: one).</summary>
    public int Samples { get; private set; }

    /// <summary>Whether the 3D view goes to the offscreen framebuffer this frame.</summary>
    public bool Offscreen { get; private set; }

    bool Scaled => Offscreen && (Width != windowWidth || Height != windowHeight);
    int windowWidth, windowHeight;

    /// <summary>Decides this frame's target from the window's size and the quality's scale and samples.</summary>
    public void Prepare(int width, int height, float scale, int msaa)
    {
        windowWidth = width;
        windowHeight = height;
        var samples = msaa <= 1 ? 0 : Math.Min(msaa, SampleLimit);
        if (msaa > 1 && samples < msaa && !warnedSamples)
        {
            warnedSamples = true;
            Log.Warning($"The OpenGL driver offers at most {SampleLimit} samples per pixel; drawing with {(samples <= 1 ? "none" : samples.ToString())}.");
        }
        if (samples <= 1) samples = 0;
        var w = Math.Max(1, (int)MathF.Round(width * Math.Clamp(scale, QualitySettings.MinRenderScale, 1f)));
        var h = Math.Max(1, (int)MathF.Round(height * Math.Clamp(scale, QualitySettings.MinRenderScale, 1f)));
        Offscreen = !failed && CanBlit && (samples > 0 || w != width || h != height);
        if (!Offscreen)
        {
            Width = width;
            Height = height;
            Samples = 0;
            return;
        }
        Width = w;
        Height = h;
        Samples = samples;
        // a single-sampled framebuffer is needed only to stretch from
        var scaled = w != width || h != height;
        if (w == allocatedWidth && h == allocatedHeight && samples == allocatedSamples && (fbo != 0) == scaled) return;
        Release();
        if (Create(w, h, samples, scaled)) return;
        failed = true;
        Release();
        Offscreen = false;
        Width = width;
        Height = height;
        Samples = 0;
        Log.Warning($"An offscreen {w}x{h} view with {samples} samples could not be made; the 3D view is drawn at the window's size without multisampling.");
    }

    bool Create(int w, int h, int samples, bool scaled)
    {
        if (samples > 0 && !Framebuffer(out msFbo, out msColor, out msDepth, w, h, samples)) return false;
        if (scaled && !Framebuffer(out fbo, out color, out depth, w, h, 0)) return false;
        allocatedWidth = w;
        allocatedHeight = h;
        allocatedSamples = samples;
        return true;
    }

    static bool Framebuffer(out uint frame, out uint colorBuffer, out uint depthBuffer, int w, int h, int samples)
    {
        uint f, c, d;
        GenFramebuffers(1, &f);
        GenRenderbuffers(1, &c);
        GenRenderbuffers(1, &d);
        frame = f;
        colorBuffer = c;
        depthBuffer = d;
        BindRenderbuffer(Renderbuffer, c);
        RenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, w, h);
        BindRenderbuffer(Renderbuffer, d);
        RenderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, w, h);
        BindRenderbuffer(Renderbuffer, 0);
        BindFramebuffer(GlFunctions.Framebuffer, f);
        FramebufferRenderbuffer(GlFunctions.Framebuffer, ColorAttachment0, Renderbuffer, c);
        FramebufferRenderbuffer(GlFunctions.Framebuffer, DepthAttachment, Renderbuffer, d);
        var ok = Complete(GlFunctions.Framebuffer);
        BindFramebuffer(GlFunctions.Framebuffer, 0);
        return ok;
    }

    /// <summary>Makes the 3D view's framebuffer the one drawn to (the window's when there is no offscreen view).</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        if (Offscreen) BindFramebuffer(GlFunctions.Framebuffer, Samples > 0 ? msFbo : fbo);
        else Rlgl.DisableFramebuffer();
    }

    /// <summary>Resolves the samples and stretches the view into the window; the window's framebuffer is bound after.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        if (!Offscreen)
        {
            Rlgl.DisableFramebuffer();
            return;
        }
        Rlgl.DisableScissorTest();
        if (Samples > 0)
        {
            BindFramebuffer(ReadFramebuffer, msFbo);
            BindFramebuffer(DrawFramebuffer, Scaled ? fbo : 0);
            BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        }
        if (Scaled)
        {
            BindFramebuffer(ReadFramebuffer, fbo);
            BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, Width, Height, 0, 0, windowWidth, windowHeight, ColorBufferBit, Linear);
        }
        BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    void Release()
    {
        Free(ref msFbo, ref msColor, ref msDepth);
        Free(ref fbo, ref color, ref depth);
        allocatedWidth = allocatedHeight = 0;
        allocatedSamples = -1;
    }

    static void Free(ref uint frame, ref uint c, ref uint d)
    {
        if (frame != 0)
        {
            var f = frame;
            DeleteFramebuffers(1, &f);
        }
        if (c != 0)
        {
            var b = c;
            DeleteRenderbuffers(1, &b);
        }
        if (d != 0)
        {
            var b = d;
            DeleteRenderbuffers(1, &b);
        }
        frame = c = d = 0;
    }

    public void Dispose()
    {
        if (CanBlit && DeleteFramebuffers != null && DeleteRenderbuffers != null) Release();
    }
}
