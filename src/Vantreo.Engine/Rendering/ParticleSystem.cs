using System.Numerics;

namespace Vantreo.Engine;

/// <summary>One live particle; <see cref="Size"/> and <see cref="Color"/> are its values at the last simulation step.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Rotation;
}

/// <summary>
/// Camera-facing sprites emitted from the object: tyre smoke, nitrous, exhaust flames. Emits by time and by distance
/// moved, lives a fixed lifetime, grows and fades over its life, falls (or rises) with gravity. Simulated on the CPU
/// in world space with a fixed pool, so a frame never allocates.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly Action<ParticleSystem, int> setIndex = static (p, i) => p.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;
    Particle[] pool = new Particle[256];
    int count;
    float timeCarry, distanceCarry;
    Vector3 lastPosition;
    bool hasLastPosition;

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Starts emitting when the component first runs.</summary>
    public bool PlayOnStart { get; set; } = true;

    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == pool.Length) return;
            Array.Resize(ref pool, n);
            count = Math.Min(count, n);
        }
    }

    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per unit the emitter moves.</summary>
    public float RateOverDistance { get; set; }
    public float Lifetime { get; set; } = 1.5f;
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Speed varies by up to this fraction either way.</summary>
    public float SpeedJitter { get; set; } = 0.3f;

    /// <summary>Full cone angle around the emit direction, degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Emit direction in the object's space (default its up).</summary>
    public Vector3 LocalDirection { get; set; } = Vector3.UnitY;
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 2f;
    public Color StartColor { get; set; } = new(0.85f, 0.85f, 0.85f, 0.7f);
    public Color EndColor { get; set; } = new(0.85f, 0.85f, 0.85f, 0f);

    /// <summary>Multiplier of 9.81 m/s² downwards; negative rises (smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Additive blending (fire, nitrous) instead of alpha blending (smoke).</summary>
    public bool Additive { get; set; }
    public Texture? Texture { get; set; }
    public Material? Material { get; set; }

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => new(pool, 0, count);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (sceneObject == null) return;
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(LocalDirection);
        for (var i = 0; i < n; i++) Spawn(origin, dir);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame calls this itself).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(LocalDirection);
        if (IsPlaying)
        {
            timeCarry += RateOverTime * dt;
            if (hasLastPosition && RateOverDistance > 0f) distanceCarry += Vector3.Distance(origin, lastPosition) * RateOverDistance;
            var due = (int)timeCarry + (int)distanceCarry;
            timeCarry -= (int)timeCarry;
            distanceCarry -= (int)distanceCarry;
            // spread the frame's particles along the path moved, so fast cars leave a trail rather than clumps
            var from = hasLastPosition ? lastPosition : origin;
            for (var i = 0; i < due; i++) Spawn(Vector3.Lerp(from, origin, (i + 1f) / due), dir);
        }
        lastPosition = origin;
        hasLastPosition = true;

        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            var p = pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            pool[w++] = p;
        }
        count = w;
    }

    void Spawn(Vector3 origin, Vector3 dir)
    {
        if (count >= pool.Length) return;
        var rnd = Runtime.Random;
        var d = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        var spread = MathF.Tan(Math.Clamp(SpreadAngle, 0f, 179f) * 0.5f * MathUtil.Deg2Rad);
        var jitter = rnd.OnUnitSphere() * spread * rnd.Value;
        var v = Vector3.Normalize(d + jitter - d * Vector3.Dot(jitter, d));
        var speed = StartSpeed * (1f + SpeedJitter * (rnd.Value * 2f - 1f));
        pool[count++] = new Particle
        {
            Position = origin, Velocity = v * speed, Age = 0f, Lifetime = MathF.Max(0.01f, Lifetime),
            Size = StartSize, Color = StartColor, Rotation = rnd.Value * 360f,
        };
    }

    protected internal override void OnStart()
    {
        IsPlaying = PlayOnStart;
        hasLastPosition = false;
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.particles, this, ref listIndex, setIndex);
        hasLastPosition = false;
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.particles, ref listIndex, setIndex);
    }
}
