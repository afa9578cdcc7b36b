/*
 * Draws a frame by putting the persistent and the active scene's render lists through each camera
 * in depth order. For a camera, Render builds a sorted draw list, PrepareLighting fills the eye,
 * sun and lamp fields, DrawShadow may fill the shadow map, and DrawCamera then draws surfaces, sky
 * and effects. The drawing methods read those fields instead of taking them as arguments, so that
 * order has to hold. Meshes, textures and shader programs are made at their first use and kept,
 * with meshes dropped again after long disuse. Stamps and lamp masks stored on the programs save
 * uploading uniforms they already hold.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// Draws the loaded scenes through every active camera: sky, sun shadow, opaque and transparent surfaces, then
/// particles, lines and billboards. All GPU resources (shaders, uploaded meshes, textures) live here.
/// Nothing on the per-frame path allocates or looks anything up by name.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Sizes the lamp arrays below and the program table in ProgramFor, which has a row for each
    /// lamp count from 0 to 8.
    /// </summary>
    const int MaxLights = 8;
    /// <summary>
    /// Values for SetCullFace: DrawCamera draws surfaces with the front setting and puts the back
    /// setting in place again before it returns.
    /// </summary>
    const int CullFaceFront = 0, CullFaceBack = 1;
    const int Quads = 0x0007;

    readonly GpuProgram sky, depth;
    /// <summary>
    /// What Dispose frees: sky, depth and the surface programs. A variant that fell back shares its
    /// kind's plain program, which is listed once, so nothing is freed twice. The race-line program
    /// is kept apart and freed by itself.
    /// </summary>
    readonly List<GpuProgram> programs;
    // the surface programs of each kind and variant, one per set of features, made the first time a draw needs one
    readonly Dictionary<(ShaderKind, SurfaceVariant?), GpuProgram?[]> surfacePrograms = new();
    readonly GpuProgram raceLine;
    /// <summary>
    /// Uniform locations, looked up by name once in the constructor so that UseRaceLine need not
    /// search for them while drawing.
    /// </summary>
    readonly int raceDanger, racePlayer, raceWarning, raceFade;
    readonly RMesh skyDome;
    readonly Texture2D softDot;
    /// <summary>
    /// Null when the target could not be made; the drawing code tests for that and goes on without
    /// shadows.
    /// </summary>
    readonly ShadowMap? shadow;
    readonly SceneTarget target = new();
    readonly LampLightMap lampMap = new();
    /// <summary>
    /// Decided once per frame. While it is true GatherLights passes over the lamps the map holds,
    /// so a lamp is lit either from the map or per pixel and not twice.
    /// </summary>
    bool lampMapOn;
    readonly DrawList drawList = new();
    readonly MeshSubmit submit = new();
    // the pass's view and projection (row vectors), which a draw's own matrices are made from
    Matrix4x4 passViewProjection;
    readonly List<GpuMesh> uploaded = new();
    readonly List<Camera> cameras = new();
    /// <summary>
    /// The first lightCount entries are in use. The fourth components carry the range (position),
    /// the cosine of the outer cone (direction) and the cosine of the inner cone (colour).
    /// </summary>
    readonly Vector4[] lightPos = new Vector4[MaxLights], lightDir = new Vector4[MaxLights], lightColor = new Vector4[MaxLights];
    /// <summary>
    /// Distance from the eye to the edge of the lamp's reach, in step with the arrays above: lower
    /// is nearer, and negative means the eye is inside the reach.
    /// </summary>
    readonly float[] lightScore = new float[MaxLights];
    // the lamps one draw is lit by: those of the view's eight whose reach touches its bounds
    readonly Vector4[] itemPos = new Vector4[MaxLights], itemDir = new Vector4[MaxLights], itemColor = new Vector4[MaxLights];
    int lightCount;
    int frame;
    /// <summary>
    /// Goes up once per camera. A program whose own stamp differs still holds another pass's
    /// uniforms and gets them again in DrawItem.
    /// </summary>
    int passStamp;
    bool warnedNoCamera;

    // per-pass lighting
    Vector3 eye, sunDir, sunColor;
    /// <summary>
    /// Taken from the active scene at the start of Render; the methods below count on it being set
    /// and read it with no null test.
    /// </summary>
    RenderSettings? settings;
    bool shadowOn;

    public SceneRenderer()
    {
        sky = new GpuProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        depth = new GpuProgram("depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        programs = [sky, depth];
        raceLine = new GpuProgram("race line", ShaderSources.RaceLineVertex, ShaderSources.RaceLineFragment);
        raceDanger = raceLine.Loc("_Danger");
        racePlayer = raceLine.Loc("_Player_pos");
        raceWarning = raceLine.Loc("warningColor");
        raceFade = raceLine.Loc("fadeDistance");
        skyDome = RL.GenMeshSphere(1f, 24, 32);
        var img = RL.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        softDot = RL.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so the copy in main memory can go.
        RL.UnloadImage(img);
        RL.SetTextureFilter(softDot, Raylib_cs.TextureFilter.Bilinear);
        GlFunctions.Load();
        shadow = new ShadowMap(2048);
        if (!shadow.Valid) { shadow.Dispose(); shadow = null; }
    }

    /// <summary>
    /// Transparent and Particle surfaces share one define; what sets particles apart is the
    /// additive blending chosen in DrawItem. A kind not named here is shaded as WORLD.
    /// </summary>
    static string DefineOf(ShaderKind kind) => kind switch
    {
        ShaderKind.Unlit => "UNLIT",
        ShaderKind.Transparent or ShaderKind.Particle => "TRANSPARENT",
        ShaderKind.Glass => "GLASS",
        ShaderKind.Emissive => "EMISSIVE",
        _ => "WORLD",
    };

    /// <summary>
    /// Cleared at the start of Render and then added up over the cameras, so a mesh seen by two
    /// cameras counts twice.
    /// </summary>
    public FrameStats Stats;

    /// <summary>Draw calls of the last frame, for the raw replay benchmark.</summary>
    public List<RawDraw>? Capture { get; set; }

    /// <summary>
    /// Called once per camera after the effects, with that camera's matrices loaded, depth test and
    /// depth writes on and culling off. An exception it throws is logged and the frame goes on.
    /// </summary>
    public Action<Camera>? World3D { get; set; }

    /// <summary>The 3D view's size and samples of the last frame.</summary>
    public (int Width, int Height, int Samples) View => (target.Width, target.Height, target.Samples);

    /// <summary>
    /// Draws every camera of the persistent and the active scene into the current frame: into the 3D view's target at
    /// the quality's scale and samples, which is then stretched into the window (the window's framebuffer is bound after).
    /// </summary>
    public void Render(Runtime runtime, int width, int height)
    {
        frame++;
        Stats = default;
        EffectDraws = 0;
        if (Capture != null) CapturedLights.Clear();
        Capture?.Clear();
        var a = RenderList.For(runtime.Persistent);
        var b = RenderList.For(runtime.ActiveScene);
        settings = RenderSettings.For(runtime.ActiveScene);
        var quality = QualitySettings.For(runtime);
        target.Prepare(width, height, quality.RenderScale, quality.Msaa);
        drawList.DetailDistance = quality.DetailDistance;
        // still lamps from their light map unless the quality lights them per pixel
        lampMapOn = false;
        if (!quality.PixelLamps)
        {
            // Needs both lists in one call, since the map is rebuilt from the lamps of the two
            // together.
            lampMap.Update(a, b);
            lampMapOn = lampMap.Active;
        }
        var alpha = runtime.Clock.InterpolationAlpha;
        // From here transforms may stand at blended positions; the finally block ends this in
        // reverse order, whether the frame finishes, returns early or throws.
        runtime.Persistent.Physics.BeginInterpolation(alpha);
        runtime.ActiveScene.Physics.BeginInterpolation(alpha);
        try
        {
            cameras.Clear();
            // index loops: a foreach over the read-only list interface would box its enumerator every frame
            for (var i = 0; i < a.Cameras.Count; i++) cameras.Add(a.Cameras[i]);
            for (var i = 0; i < b.Cameras.Count; i++) cameras.Add(b.Cameras[i]);
            SortByDepth(cameras);
            if (cameras.Count == 0)
            {
                if (!warnedNoCamera) Log.Warning($"Scene '{runtime.ActiveScene.Name}' has no active camera; the window stays dark.");
                warnedNoCamera = true;
                // With no camera the target is still cleared to black, because the finally block
                // presents it even after this return and would otherwise show the last picture.
                target.Bind();
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                return;
            }
            warnedNoCamera = false;
            // Opened after the early return above, which would skip the matching EndVisibility
            // calls.
            DrawList.BeginVisibility(a);
            DrawList.BeginVisibility(b);
            // The shadow map is drawn at most once a frame, fitted to the first camera that
            // qualifies; later cameras read the same map.
            var shadowDone = false;
            foreach (var cam in cameras)
            {
                // The window's size, not the scaled target's: DrawCamera does the scaling. It is
                // set before the draw list is built from the camera.
                cam.TargetSize = new Vector2(width, height);
                drawList.Clear();
                // Both scenes go into one list before the sort, so their surfaces are ordered
                // together and not scene by scene.
                drawList.Append(a, cam);
                drawList.Append(b, cam);
                drawList.Sort();
                Stats.Culled += drawList.CulledCount;
                // Has to come before the shadow test and DrawShadow, which read the sunDir and eye
                // it sets.
                PrepareLighting(a, b, cam);
                var sun = settings.ResolveSun(b) ?? settings.ResolveSun(a);
                shadowOn = false;
                // A height of 0.02 is a sun about one degree above the horizon; lower than that it
                // casts no shadow.
                if (shadow != null && quality.ShadowsEnabled && sun != null && sun.CastsShadows && !cam.Orthographic && sunDir.Y > 0.02f)
                {
                    if (!shadowDone) DrawShadow(cam, sun);
                    shadowDone = true;
                    shadowOn = true;
                }
                DrawCamera(cam, a, b, width, height);
            }
            DrawList.EndVisibility(a);
            DrawList.EndVisibility(b);
        }
        finally
        {
            // Runs on each way out of the try block, so the window gets its picture and its full
            // viewport back even after an exception.
            target.Present();
            Rlgl.Viewport(0, 0, width, height);
            runtime.ActiveScene.Physics.EndInterpolation();
            runtime.Persistent.Physics.EndInterpolation();
        }
        // True on each 256th frame, which keeps the walk over the uploaded meshes rare.
        if ((frame & 255) == 0) ReleaseUnused();
    }

    /// <summary>
    /// An insertion sort in place. The strict comparison keeps cameras of equal depth in the order
    /// they were added, persistent scene first. Depths 0, 2, 1 become 0, 1, 2: the last one is
    /// lifted out, 2 moves up a place and 1 drops into the gap.
    /// </summary>
    static void SortByDepth(List<Camera> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Depth > c.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// Fills the per-camera fields the later steps read: eye, sun direction and colour, and the
    /// lamp arrays. The active scene's sun is preferred to the persistent scene's.
    /// </summary>
    void PrepareLighting(RenderList a, RenderList b, Camera cam)
    {
        eye = cam.Transform.Position;
        var s = settings!;
        var sun = s.ResolveSun(b) ?? s.ResolveSun(a);
        if (sun != null && sun.IsActiveAndEnabled)
        {
            // Turned round to point from the ground towards the sun; its Y is therefore the sun's
            // height, which the shadow test and SmokeLight use.
            sunDir = -sun.Transform.Forward;
            var c = sun.Color * MathF.Max(sun.Intensity, 0f);
            sunColor = new Vector3(c.R, c.G, c.B);
        }
        else
        {
            // Without a sun the direction stays a proper unit vector and the zero colour takes its
            // light away.
            sunDir = Vector3.UnitY;
            sunColor = Vector3.Zero;
        }
        // Emptied once and then filled from both lists, so the two scenes compete for the same
        // eight places.
        lightCount = 0;
        GatherLights(a);
        GatherLights(b);
        passStamp++;
    }

    // keep the eight lamps nearest the camera (by how close their reach comes)
    void GatherLights(RenderList list)
    {
        var lights = list.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            if (lampMapOn && LampLightMap.Mapped(l)) continue;
            var p = l.Transform.Position;
            // A far lamp with a long reach can beat a nearer one: at distance 30 with range 10 the
            // score is 20, at distance 50 with range 45 it is 5, and the second is kept first.
            var score = Vector3.Distance(p, eye) - l.Range;
            var slot = lightCount;
            if (lightCount == MaxLights)
            {
                // All places are taken, so look for the held lamp with the highest score above the
                // new one's and overwrite it. If none is worse, slot stays -1 and the new lamp is
                // dropped. The arrays are therefore in no order of distance.
                slot = -1;
                var worst = score;
                for (var k = 0; k < MaxLights; k++)
                    if (lightScore[k] > worst) { worst = lightScore[k]; slot = k; }
                if (slot < 0) continue;
            }
            else lightCount++;
            lightScore[slot] = score;
            var c = l.Color * l.Intensity;
            lightPos[slot] = new Vector4(p, l.Range);
            if (l.Type == LightType.Spot)
            {
                // The cone fades between the full half angle and 70 percent of it. A SpotAngle of
                // 60 gives a half angle of 30 degrees, so cosines of about 0.866 outside and, at
                // 21 degrees, 0.934 inside. The clamp keeps the half angle between 0.5 and 89.5
                // degrees.
                var half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
                lightDir[slot] = new Vector4(l.Transform.Forward, MathF.Cos(half));
                lightColor[slot] = new Vector4(c.R, c.G, c.B, MathF.Cos(half * 0.7f));
            }
            else
            {
                // A lamp without a cone. Minus two is a value no cosine can take, so it cannot be
                // mistaken for a spot's outer edge, which is above zero after the clamp.
                lightDir[slot] = new Vector4(0, -1, 0, -2f);
                lightColor[slot] = new Vector4(c.R, c.G, c.B, 1f);
            }
        }
    }

    void DrawShadow(Camera cam, Light sun)
    {
        // Half the shadow distance is the radius, and the fitted point lies 0.8 of it ahead. For a
        // distance of 100 that is radius 50 around a point 40 in front of the eye, reaching from
        // 10 behind the eye to 90 ahead.
        var radius = drawList.ShadowDistance * 0.5f;
        shadow!.Fit(eye + cam.Transform.Forward * radius * 0.8f, sun.Transform.Rotation, radius);
        shadow.Begin();
        depth.Use();
        // Other code may have bound textures or a vertex array since the last run of draws, and a
        // stale record here would make Draw skip a binding it needs.
        submit.Reset();
        var casters = drawList.ShadowCasters;
        for (var i = 0; i < casters.Count; i++)
        {
            var item = casters[i];
            var gm = Gpu(item.Mesh);
            // Sync has to succeed before the part is read; a mesh that is not ready or lacks this
            // part is left out of the pass.
            if (!gm.Sync() || !gm.HasPart(item.SubMesh)) continue;
            ref var part = ref gm.Part(item.SubMesh);
            var (first, count) = item.Triangles(part.TriangleCount);
            submit.Draw(part, depth.Material, item.World, shadow.ViewProjection, first, count);
            Stats.ShadowDrawCalls++;
            // The record keeps the transform already transposed, while submit.Draw takes it as row
            // vectors and transposes it itself.
            Capture?.Add(new RawDraw(part, depth.Material, Matrix4x4.Transpose(item.World), RawPass.Shadow) { First = first, Count = count, ViewProjection = shadow.ViewProjection });
        }
        submit.End();
        Rlgl.DisableShader();
        shadow.End();
    }

    void DrawCamera(Camera cam, RenderList a, RenderList b, int width, int height)
    {
        // the camera's rectangle is in window pixels; the view may be drawn smaller
        var r = cam.PixelRect;
        // OpenGL counts rows from the bottom and the camera's rectangle from the top, hence the
        // flip in vy. With a 1280 by 720 window and a 640 by 360 target, the top half (Y 0, height
        // 360) becomes vh 180 and vy 360 - 180 = 180.
        float sx = (float)target.Width / width, sy = (float)target.Height / height;
        int vx = (int)MathF.Round(r.X * sx), vw = (int)MathF.Round(r.Width * sx), vh = (int)MathF.Round(r.Height * sy);
        var vy = target.Height - (int)MathF.Round((r.Y + r.Height) * sy);
        target.Bind();
        Rlgl.Viewport(vx, vy, vw, vh);
        // The viewport does not limit a clear but the scissor does; without it a camera with a
        // small rectangle would wipe what earlier cameras drew around it.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        var bg = cam.BackgroundColor;
        switch (cam.ClearMode)
        {
            case CameraClear.Sky:
            case CameraClear.SolidColor:
                // For a sky camera the fog colour lies under the dome and is what shows when the
                // settings have no sky material.
                var fog = settings!.FogColor;
                var clear = cam.ClearMode == CameraClear.Sky ? fog : bg;
                Rlgl.ClearColor(GpuMesh.ToByte(clear.R), GpuMesh.ToByte(clear.G), GpuMesh.ToByte(clear.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                // ClearScreenBuffers clears colour and depth together, so colour writes are masked
                // off to keep the picture of the cameras before. A mode not listed here clears
                // nothing.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // The library's matrices are laid out the other way round, hence the transposes. These two
        // serve the immediate batch and the sky's mesh draw; surfaces use passViewProjection. The
        // matching PopMatrix near the end brings the old projection back.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        passViewProjection = cam.ViewMatrix * cam.ProjectionMatrix;
        submit.Reset();
        var opaque = drawList.Opaque;
        for (var i = 0; i < opaque.Count; i++) DrawItem(opaque[i]);
        if (cam.ClearMode == CameraClear.Sky && settings!.Sky != null)
        {
            // DrawSky goes through the library's own mesh draw, which makes its own bindings, so
            // what submit left bound is undone first.
            submit.End();
            DrawSky(cam, settings.Sky);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // After the blend change, not before: that call can flush the batch, which binds its own
        // texture and vertex array.
        submit.Reset();
        // Transparent surfaces are still hidden by opaque ones through the depth test, but write
        // no depth, so they do not cut away what is drawn behind them later.
        Rlgl.DisableDepthMask();
        var trans = drawList.Transparent;
        for (var i = 0; i < trans.Count; i++) DrawItem(trans[i]);
        submit.End();
        Rlgl.DisableShader();

        DrawEffects(cam, a);
        DrawEffects(cam, b);

        Rlgl.EnableDepthMask();
        // world-space panels and debug lines come in either winding
        Rlgl.DisableBackfaceCulling();
        if (World3D != null)
        {
            try { World3D(cam); }
            catch (Exception e) { Log.Exception(e, "a world-space drawing hook"); }
        }
        // Draws what the hook queued while this camera's matrices and state still hold; left in
        // the batch it would come out under the settings made below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableScissorTest();
        // Back to the window's size, since the viewport was set in the target's pixels.
        Rlgl.Viewport(0, 0, width, height);
    }

    // after the opaque surfaces: the dome lies on the far plane, so the depth test leaves it only the pixels nothing covers
    void DrawSky(Camera cam, Engine.Material skyMat)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The camera sits inside the dome and sees its inner faces.
        Rlgl.DisableBackfaceCulling();
        sky.Use();
        sky.Set(sky.SunDir, sunDir);
        sky.Set(sky.SunColor, sunColor);
        sky.ResolveProperties();
        ApplyProperties(sky, null, skyMat, null);
        SetMainColor(sky, skyMat.MainColor);
        // Half the far plane, at most 500, but never less than four times the near plane, so the
        // near plane does not cut the dome. A far plane of 200 gives 100; near 50 with far 300
        // gives 200 instead of 150. The sphere has radius 1, so this is its radius.
        var size = MathF.Max(cam.NearPlane * 4f, MathF.Min(cam.FarPlane * 0.5f, 500f));
        // Centred on the eye, so moving the camera never brings it closer to the sky.
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(eye);
        RL.DrawMesh(skyDome, sky.Material, Matrix4x4.Transpose(m));
        Capture?.Add(new RawDraw(skyDome, sky.Material, Matrix4x4.Transpose(m), RawPass.Sky));
        Stats.DrawCalls++;
        Stats.Triangles += skyDome.TriangleCount;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The program a draw of <paramref name="kind"/> and <paramref name="variant"/> with <paramref name="features"/> and
    /// <paramref name="lamps"/> lamps lit per pixel uses, made the first time.
    /// </summary>
    GpuProgram ProgramFor(ShaderKind kind, SurfaceVariant? variant, SurfaceFeatures features, int lamps)
    {
        if (!surfacePrograms.TryGetValue((kind, variant), out var set))
        {
            set = new GpuProgram?[SurfaceShading.Combinations * (MaxLights + 1)];
            surfacePrograms[(kind, variant)] = set;
        }
        // Features pick the column and the lamp count the row: features 5 with 2 lamps is 5 + 2 *
        // Combinations. The lamp count must lie between 0 and MaxLights.
        var slot = (int)features + SurfaceShading.Combinations * lamps;
        var p = set[slot];
        if (p != null) return p;
        var define = DefineOf(kind);
        var (vertex, fragment) = ShaderSources.Surface(define, variant, features, lamps);
        p = new GpuProgram($"{define.ToLowerInvariant()} {variant?.Name} ({features}, {lamps} lamps)", vertex, fragment);
        // a variant that does not compile falls back to its kind's plain shading
        if (!p.Valid && variant != null)
        {
            // The second call has a null variant and so cannot recurse again. Its result is also
            // stored in this variant's slot, so a variant that fails is not compiled anew on each
            // draw.
            p.Dispose();
            p = ProgramFor(kind, null, features, lamps);
        }
        else programs.Add(p);
        set[slot] = p;
        return p;
    }

    /// <summary>
    /// Draws one surface with the program that fits its kind, variant, features and lamp count.
    /// Uniforms are sent at three rates: once per pass, when the set of lamps changes, and on each
    /// draw for what belongs to the material. BeginVisibility, PrepareLighting and
    /// passViewProjection must be in place beforehand.
    /// </summary>
    void DrawItem(in DrawItem item)
    {
        var mat = item.Material;
        var gm = Gpu(item.Mesh);
        if (!gm.Sync() || !gm.HasPart(item.SubMesh)) return;
        // a fragment pays for every lamp it loops over: each draw gets only the lamps that reach it, most get none
        var lit = SurfaceShading.Lit(mat.Kind) ? LightsReaching(item.WorldBounds) : 0;
        var features = SurfaceShading.For(mat, shadowOn && shadow != null, lampMapOn, settings!.FogEnabled, lit);
        var variant = mat.Kind == ShaderKind.Sky ? null : SurfaceVariant.For(mat);
        // The number of lamps is part of the choice of program, while which lamps they are goes
        // into its uniforms.
        var lamps = (features & SurfaceFeatures.Lights) != 0 ? BitCount(lit) : 0;
        var prog = mat.Kind == ShaderKind.Sky ? sky : ProgramFor(mat.Kind, variant, features, lamps);
        // properties the application registered after the program was made
        prog.ResolveProperties();
        prog.Use();
        if (prog.PassStamp != passStamp)
        {
            prog.PassStamp = passStamp;
            SetPassUniforms(prog);
            MeshSubmit.SetSamplers(prog.Shader);
            // No mask is -1, so the lamps are sent again below even when none reach this draw. The
            // bits now stand for another camera's lamps, and an equal mask would not mean equal
            // lamps.
            prog.Lights = -1;
        }
        if (prog.Lights != lit)
        {
            prog.Lights = lit;
            SetItemLights(prog, lit);
        }
        prog.Set(prog.Emission, mat.Emission.ToVector4());
        prog.Set(prog.TexScale, mat.TextureScale);
        ApplyProperties(prog, item.Properties, mat, variant);
        SetMainColor(prog, mat.MainColor);
        prog.Material.Maps[0].Texture = mat.MainTexture != null ? TextureFor(mat.MainTexture) : default;
        // The library's default texture is a single white pixel, so the main colour comes through
        // unchanged.
        if (mat.MainTexture == null) prog.Material.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        // The index of a map is also its texture unit in MeshSubmit, so shadow, lamp map, overlay
        // and emission must keep these places.
        prog.Material.Maps[1].Texture.Id = shadowOn && shadow != null ? shadow.DepthTexture : 0;
        prog.Material.Maps[2].Texture.Id = lampMapOn ? lampMap.TextureId : 0;
        // painted detail and its glow; the emission map is not read while the material gives off nothing
        var overlay = (features & SurfaceFeatures.Overlay) != 0;
        var glowMap = (features & SurfaceFeatures.EmissionMap) != 0;
        prog.Material.Maps[GpuProgram.OverlaySlot].Texture.Id = overlay ? TextureFor(mat.OverlayTexture!).Id : 0;
        // uploaded with the material's first draw, while it does not glow yet: a texture first made at dusk, with the
        // frame's draws in flight, kept the software GL waiting on every frame after
        var glowId = mat.EmissionMap != null ? TextureFor(mat.EmissionMap).Id : 0;
        prog.Material.Maps[GpuProgram.EmissionSlot].Texture.Id = glowMap ? glowId : 0;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        // Read as Particle, or Emissive together with transparent: an opaque emissive surface is
        // drawn without additive blending.
        var additive = mat.Kind == ShaderKind.Particle || mat.Kind == ShaderKind.Emissive && mat.IsTransparent;
        if (additive)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            // The blend change can flush the batch and its bindings with it; the same holds for
            // the change back after the draw.
            submit.Reset();
        }
        ref var part = ref gm.Part(item.SubMesh);
        var (first, count) = item.Triangles(part.TriangleCount);
        submit.Draw(part, prog.Material, item.World, passViewProjection, first, count);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (additive)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            submit.Reset();
        }
        Stats.DrawCalls++;
        Stats.Triangles += count;
        if (Capture != null) CaptureSurface(part, prog, mat, item.World, first, count);
    }

    /// <summary>Lamps of the recorded draws, three vectors (position, direction, colour) per lamp.</summary>
    public List<Vector4> CapturedLights { get; } = new();

    // what a bare program would set for this draw: its textures and colour, the lamps it is lit by, its blending
    void CaptureSurface(in RMesh part, GpuProgram prog, Engine.Material mat, in Matrix4x4 world, int first, int count)
    {
        var n = BitCount(prog.Lights);
        // Where this draw's lamps begin, counted in vectors and not in lamps: with start 6 and two
        // lamps they take entries 6 to 11.
        var start = CapturedLights.Count;
        for (var i = 0; i < n; i++)
        {
            CapturedLights.Add(itemPos[i]);
            CapturedLights.Add(itemDir[i]);
            CapturedLights.Add(itemColor[i]);
        }
        var maps = prog.Material.Maps;
        var state = new RawState(maps[0].Color, maps[0].Texture.Id, maps[1].Texture.Id, maps[2].Texture.Id, prog.LightCount, n, start,
            prog.LightPos, prog.LightDir, prog.LightColor, mat.DoubleSided,
            mat.Kind == ShaderKind.Particle || mat.Kind == ShaderKind.Emissive && mat.IsTransparent);
        Capture!.Add(new RawDraw(part, prog.Material, Matrix4x4.Transpose(world), mat.IsTransparent ? RawPass.Transparent : RawPass.Surface)
        {
            State = state, First = first, Count = count, ViewProjection = passViewProjection,
        });
    }

    /// <summary>
    /// A program's mask is -1 before its lamps are set; counted as bits that would give 32 lamps,
    /// so negative masks count as none.
    /// </summary>
    static int BitCount(int mask) => mask < 0 ? 0 : System.Numerics.BitOperations.PopCount((uint)mask);

    // a bit per lamp of the view's eight
    int LightsReaching(in Bounds b)
    {
        // Bit i stands for lightPos[i], so a mask is good until the next camera gathers its lamps.
        // Lamps 0 and 3 give 1 + 8 = 9. Squared distances spare a root, and bounds exactly at the
        // range count as out of reach.
        var mask = 0;
        for (var i = 0; i < lightCount; i++)
        {
            var p = lightPos[i];
            if (b.SqrDistance(new Vector3(p.X, p.Y, p.Z)) < p.W * p.W) mask |= 1 << i;
        }
        return mask;
    }

    void SetItemLights(GpuProgram p, int mask)
    {
        // Packs the chosen lamps to the front, as the shader gets a count and not a mask: mask 9
        // puts lamps 0 and 3 into places 0 and 1. With no lamps the count alone is sent.
        var n = 0;
        for (var i = 0; i < lightCount; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            itemPos[n] = lightPos[i];
            itemDir[n] = lightDir[i];
            itemColor[n] = lightColor[i];
            n++;
        }
        p.Set(p.LightCount, n);
        if (n == 0) return;
        p.Set(p.LightPos, itemPos, n);
        p.Set(p.LightDir, itemDir, n);
        p.Set(p.LightColor, itemColor, n);
    }

    /// <summary>
    /// The colour goes by way of the material's first map, from which the mesh draw sends it as the
    /// diffuse colour, so this must come before the draw.
    /// </summary>
    static void SetMainColor(GpuProgram prog, Color c) =>
        prog.Material.Maps[0].Color = new RColor(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), GpuMesh.ToByte(c.A));

    void SetPassUniforms(GpuProgram p)
    {
        var s = settings!;
        p.Set(p.CamPos, eye);
        p.Set(p.SunDir, sunDir);
        p.Set(p.SunColor, sunColor);
        p.Set(p.AmbSky, s.AmbientSky * s.AmbientIntensity);
        p.Set(p.AmbEquator, s.AmbientEquator * s.AmbientIntensity);
        p.Set(p.AmbGround, s.AmbientGround * s.AmbientIntensity);
        p.Set(p.FogColor, s.FogColor);
        // The third component is 1 or 0 and tells the shader whether there is fog.
        p.Set(p.FogParams, new Vector3(s.FogStart, s.FogEnd, s.FogEnabled ? 1f : 0f));
        if (lampMapOn) p.Set(p.LampMapRect, lampMap.Rect);
        if (shadow != null)
        {
            p.Set(p.ShadowTexel, 1f / shadow.Size);
            p.SetMatrix(p.LightVP, shadow.ViewProjection);
        }
    }

    // renderer block, then material values, then globals, then a default
    void ApplyProperties(GpuProgram p, PropertyBlock? block, Engine.Material mat, SurfaceVariant? variant)
    {
        // Indexed by property id; a negative location means this program does not use the
        // property. A value is sent for each one it uses, falling back to a default, because
        // materials share programs and would otherwise inherit the last one's values.
        var locs = p.PropertyLocations;
        for (var id = 0; id < locs.Length; id++)
        {
            var loc = locs[id];
            if (loc < 0) continue;
            Vector4 v;
            if (block != null && block.TryGetVector(id, out v)) { }
            else if (mat.Values.TryGetVector(id, out v)) { }
            else if (ShaderGlobals.Values.TryGetVector(id, out v)) { }
            else v = Default(id, mat, variant);
            if (ShaderProperty.TypeOf(id) == ShaderValueType.Vector) p.Set(loc, v);
            else p.Set(loc, v.X);
        }
    }

    Vector4 Default(int id, Engine.Material mat, SurfaceVariant? variant)
    {
        // The variant's own fallback comes first, then the fog colour for the ground, and last the
        // property's registered fallback, which may depend on the material's main colour.
        if (variant != null && variant.TryGetFallback(id, out var own)) return own;
        // the sky's horizon follows the fog unless set
        if (id == ShaderProperty.GroundColor) return settings!.FogColor.ToVector4();
        return ShaderProperty.FallbackOf(id, mat.MainColor);
    }

    GpuMesh Gpu(Mesh mesh)
    {
        // The handle counts only when it was made for this very mesh; one whose source is another
        // mesh is replaced. Asking for a mesh also marks it as used, which keeps ReleaseUnused
        // away from it.
        if (mesh.BackendHandle is not GpuMesh gm || !ReferenceEquals(gm.Source, mesh))
        {
            gm = new GpuMesh(mesh);
            mesh.BackendHandle = gm;
            uploaded.Add(gm);
        }
        gm.LastUsedFrame = frame;
        return gm;
    }

    Texture2D TextureFor(Texture t)
    {
        // Three cases: the same version is returned as it is, a new version of the same size is
        // written into the existing texture, and a new size means unloading the old one and making
        // another.
        if (t.BackendHandle is GpuTexture gt && gt.Version == t.Version) return gt.Texture;
        if (t.BackendHandle is GpuTexture old && old.Texture.Width == t.Width && old.Texture.Height == t.Height)
        {
            fixed (byte* px = t.Pixels) RL.UpdateTexture(old.Texture, px);
            // The update writes the full-size level alone, so the smaller copies have to be made
            // again or distant surfaces would show the old picture.
            if (old.Texture.Mipmaps > 1) RL.GenTextureMipmaps(ref old.Texture);
            old.Version = t.Version;
            return old.Texture;
        }
        if (t.BackendHandle is GpuTexture stale) RL.UnloadTexture(stale.Texture);
        Texture2D tex;
        fixed (byte* px = t.Pixels)
        {
            // The image borrows the pinned pixel array, four bytes per pixel, so it must not be
            // unloaded and is not used outside this block.
            var img = new Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        // trilinear textures get their smaller copies, so fine detail far away averages out instead of shimmering
        if (t.Filter == Engine.TextureFilter.Trilinear)
        {
            // Before the filter is set, because the library filters trilinearly only when the
            // texture has smaller levels.
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        }
        else if (t.Filter != Engine.TextureFilter.Point) RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        t.BackendHandle = new GpuTexture(tex, t.Version);
        return tex;
    }

    sealed class GpuTexture(Texture2D texture, int version)
    {
        /// <summary>
        /// A field and not a property, since the mipmap call takes it by reference and changes its
        /// level count in place.
        /// </summary>
        public Texture2D Texture = texture;
        public int Version = version;
    }

    // ---- particles, lines, billboards through the immediate batch

    void DrawEffects(Camera cam, RenderList list)
    {
        var view = cam.Transform;
        var right = view.Right;
        var up = view.Up;
        // Anything still queued must be drawn under the old state before culling and depth writes
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var parts = list.Particles;
        for (var i = 0; i < parts.Count; i++)
        {
            var ps = parts[i];
            if (ps.ParticleCount == 0 || !cam.CullingMask.Contains(ps.SceneObject.Layer)) continue;
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(ps.Texture != null ? TextureFor(ps.Texture).Id : softDot.Id);
            // smoke takes the scene's light (dark at night); fire and nitrous glow by themselves
            var lit = ps.Additive ? Color.White : SmokeLight();
            Rlgl.Begin(Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var h = p.Size * 0.5f;
                var pc = ps.Additive ? p.Color : new Color(p.Color.R * lit.R, p.Color.G * lit.G, p.Color.B * lit.B, p.Color.A);
                var c = Fogged(pc, p.Position, ps.Additive);
                // Turns the quad's two half axes in the camera's plane. At 0 degrees they are
                // right and up, at 90 degrees up and minus right, each times half the size.
                var (s, co) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
                var rx = (right * co + up * s) * h;
                var ry = (up * co - right * s) * h;
                Quad(p.Position, rx, ry, c);
            }
            Rlgl.End();
            // The batch draws with the state at the moment of the flush, so it is emptied before
            // the next system changes blending or texture.
            Rlgl.DrawRenderBatchActive();
            Stats.DrawCalls++;
            EffectDraws++;
            Stats.Triangles += ps.ParticleCount * 2;
        }
        var lines = list.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var ln = lines[i];
            var n = ln.PositionCount;
            if (n < 2 || !cam.CullingMask.Contains(ln.SceneObject.Layer)) continue;
            Rlgl.SetBlendMode(ln.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            // race lines warn and fade on the GPU; without the shader the colours are worked out here instead
            var shaded = ln.RaceLineStyle && raceLine.Valid;
            if (shaded) UseRaceLine(ln);
            Rlgl.Begin(Quads);
            // Four points make three segments, or four when looped; the last one then joins point
            // 3 to point 0 through the remainder.
            var segments = ln.Loop ? n : n - 1;
            for (var s = 0; s < segments; s++)
            {
                var p0 = ln.WorldPosition(s);
                var p1 = ln.WorldPosition((s + 1) % n);
                var dir = p1 - p0;
                if (dir.LengthSquared() < 1e-10f) continue;
                // The ribbon's width runs at right angles to the segment: level for lines lying on
                // the ground, otherwise turned to face the eye.
                var side = ln.FlatOnGround ? Vector3.Cross(Vector3.UnitY, dir) : Vector3.Cross(eye - (p0 + p1) * 0.5f, dir);
                // The cross product vanishes for a vertical segment on a ground line, or one
                // pointing straight at the eye; normalizing it would give no usable direction.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side) * (ln.Width * 0.5f);
                var c0 = Fogged(shaded ? ln.ColorAt(s) : ln.DrawColorAt(s), p0, ln.Additive);
                var c1 = Fogged(shaded ? ln.ColorAt((s + 1) % n) : ln.DrawColorAt((s + 1) % n), p1, ln.Additive);
                Vertex(p0 - side, 0, 0, c0);
                Vertex(p0 + side, 0, 1, c0);
                Vertex(p1 + side, 1, 1, c1);
                Vertex(p1 - side, 1, 0, c1);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            // After the flush above, because the batch uses whichever shader is set when it is
            // drawn.
            if (shaded) Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            Stats.DrawCalls++;
            EffectDraws++;
            Stats.Triangles += segments * 2;
        }
        var boards = list.Billboards;
        for (var i = 0; i < boards.Count; i++)
        {
            var bb = boards[i];
            if (!cam.CullingMask.Contains(bb.SceneObject.Layer)) continue;
            var p = bb.WorldPosition;
            // The longer side as radius is enough: a 2 by 2 board has its corners 1.41 from the
            // centre, well inside a radius of 2.
            if (!drawList.Frustum.IntersectsSphere(p, MathF.Max(bb.Size.X, bb.Size.Y))) continue;
            Rlgl.SetBlendMode(bb.Additive ? BlendMode.Additive : BlendMode.Alpha);
            if (bb.AlwaysOnTop) Rlgl.DisableDepthTest();
            Rlgl.SetTexture(bb.Texture != null ? TextureFor(bb.Texture).Id : Rlgl.GetTextureIdDefault());
            var bu = bb.UprightOnly ? Vector3.UnitY : up;
            var br = bb.UprightOnly ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p - eye)) : right;
            // With the eye straight above or below an upright board the cross product is zero and
            // normalizing it gives NaN, so the camera's right is used.
            if (!MathUtil.IsFinite(br)) br = right;
            Rlgl.Begin(Quads);
            Quad(p, br * (bb.Size.X * 0.5f), bu * (bb.Size.Y * 0.5f), bb.AlwaysOnTop ? bb.Color : Fogged(bb.Color, p, bb.Additive), bb.UvRect);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            if (bb.AlwaysOnTop) Rlgl.EnableDepthTest();
            Stats.DrawCalls++;
            EffectDraws++;
            Stats.Triangles += 2;
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    // the batch draws the next quads with the race-line program and the globals it reads
    void UseRaceLine(LineRenderer ln)
    {
        // Quads queued earlier must be drawn with the shader they were meant for before it is
        // switched.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(raceLine.Shader.Id, raceLine.Shader.Locs);
        raceLine.Use();
        raceLine.Set(raceDanger, ShaderGlobals.GetFloat(ShaderProperty.Danger));
        // With no player position set, a point a billion units off stands in, which keeps lines at
        // ordinary distances from counting as near the player.
        raceLine.Set(racePlayer, ShaderGlobals.Values.Has(ShaderProperty.PlayerPos) ? ShaderGlobals.GetVector(ShaderProperty.PlayerPos) : new Vector4(1e9f, 1e9f, 1e9f, 0f));
        raceLine.Set(raceWarning, ln.WarningColor.ToVector4());
        raceLine.Set(raceFade, ln.PlayerFadeDistance);
    }

    Color SmokeLight()
    {
        var s = settings!;
        var sky = s.AmbientSky * s.AmbientIntensity;
        // The sun's share runs from 0.25 at or below the horizon to 0.85 overhead. With ambient
        // 0.2 and sun 1 overhead the result is (0.2 + 0.85) * 1.4 + 0.1 = 1.57, capped at 1; with
        // ambient 0.05 and no sun it is 0.17.
        var up = MathF.Max(sunDir.Y, 0f) * 0.6f + 0.25f;
        // smoke scatters a lot: brighter than a surface under the same light
        static float L(float sky, float sun, float up) => MathF.Min(1f, (sky + sun * up) * 1.4f + 0.1f);
        return new Color(L(sky.R, sunColor.X, up), L(sky.G, sunColor.Y, up), L(sky.B, sunColor.Z, up));
    }

    Color Fogged(Color c, Vector3 p, bool additive)
    {
        var s = settings!;
        if (!s.FogEnabled) return c;
        var d = Vector3.Distance(p, eye);
        // One up to the fog's start and zero from its end: with start 50 and end 250, a point at
        // 150 keeps half its colour. The lower bound on the divisor guards against start and end
        // being equal.
        var f = Math.Clamp((s.FogEnd - d) / MathF.Max(s.FogEnd - s.FogStart, 1e-3f), 0f, 1f);
        // additive glows simply fade out; blended smoke takes the fog colour
        return additive ? c * f : new Color(s.FogColor.R + (c.R - s.FogColor.R) * f, s.FogColor.G + (c.G - s.FogColor.G) * f, s.FogColor.B + (c.B - s.FogColor.B) * f, c.A);
    }

    /// <summary>
    /// Corners run top left, bottom left, bottom right, top right as the viewer sees them, with v
    /// growing downwards from the top edge.
    /// </summary>
    static void Quad(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color c)
    {
        Vertex(center - halfRight + halfUp, 0, 0, c);
        Vertex(center - halfRight - halfUp, 0, 1, c);
        Vertex(center + halfRight - halfUp, 1, 1, c);
        Vertex(center + halfRight + halfUp, 1, 0, c);
    }

    /// <summary>
    /// The same corners, but showing just the given rectangle of the texture.
    /// </summary>
    static void Quad(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color c, Rect uv)
    {
        Vertex(center - halfRight + halfUp, uv.X, uv.Y, c);
        Vertex(center - halfRight - halfUp, uv.X, uv.YMax, c);
        Vertex(center + halfRight - halfUp, uv.XMax, uv.YMax, c);
        Vertex(center + halfRight + halfUp, uv.XMax, uv.Y, c);
    }

    static void Vertex(Vector3 p, float u, float v, Color c)
    {
        // Colour and texture coordinate come first because the batch stores the current ones with
        // a vertex when Vertex3f is called.
        Rlgl.Color4ub(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), GpuMesh.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void ReleaseUnused()
    {
        // Backwards, so that removing an entry does not shift those still to be visited. As this
        // runs each 256 frames, a mesh goes between 600 and 855 frames after its last use.
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            var gm = uploaded[i];
            if (frame - gm.LastUsedFrame < 600) continue;
            gm.Release();
            // The handle is cleared just when it still points here; the mesh may have been given a
            // newer upload, which must stay.
            if (ReferenceEquals(gm.Source.BackendHandle, gm)) gm.Source.BackendHandle = null;
            uploaded.RemoveAt(i);
        }
    }

    /// <summary>For the raw replay: draw into the 3D view's target as a frame does, then present it.</summary>
    public void BindView() => target.Bind();

    /// <summary>Particles, lines and billboards drawn in the last frame (the raw replay leaves them out).</summary>
    public int EffectDraws { get; private set; }

    /// <summary>For the raw replay: the sun's shadow target as the last frame fitted it (false without one).</summary>
    public bool BeginShadowReplay()
    {
        // A true result must be followed by EndShadowReplay, which leaves the shadow target again.
        if (shadow == null) return false;
        shadow.Begin();
        return true;
    }

    public void EndShadowReplay() => shadow?.End();

    public void PresentView(int width, int height)
    {
        // The same two steps that end Render: stretch the view into the window, then set the
        // viewport to the window's size.
        target.Present();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        // Releases the uploads without clearing the handles the meshes hold, so the renderer must
        // not draw after this.
        foreach (var gm in uploaded) gm.Release();
        uploaded.Clear();
        foreach (var p in programs) p.Dispose();
        raceLine.Dispose();
        RL.UnloadMesh(skyDome);
        RL.UnloadTexture(softDot);
        shadow?.Dispose();
        target.Dispose();
        lampMap.Dispose();
    }
}

/// <summary>Which pass a recorded draw belongs to.</summary>
public enum RawPass { Shadow, Sky, Surface, Transparent }

/// <summary>One recorded mesh draw, replayed by the raw benchmark.</summary>
public readonly record struct RawDraw(RMesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform, RawPass Pass)
{
    /// <summary>
    /// Filled for surface draws and left at its default for shadow and sky draws.
    /// </summary>
    public RawState State { get; init; }

    /// <summary>The run of the mesh's triangles drawn (a run of cells of a cut mesh), and the pass's view and projection.</summary>
    public int First { get; init; }
    /// <summary>
    /// Zero for the sky, whose record names no run.
    /// </summary>
    public int Count { get; init; }
    /// <summary>
    /// In row vectors, unlike Transform, which is recorded transposed; the sky's record leaves it
    /// at zero.
    /// </summary>
    public Matrix4x4 ViewProjection { get; init; }
}

/// <summary>The per-draw values of a recorded surface draw: textures, colour, lamps (in the capture's lamp list) and blending.</summary>
public readonly record struct RawState(RColor Color, uint Texture0, uint Texture1, uint Texture2, int LightCountLoc, int Lights, int LightStart,
    int LightPosLoc, int LightDirLoc, int LightColorLoc, bool DoubleSided, bool Additive);
