namespace Vantreo.Engine;

/// <summary>Frame time, fixed step, time scale and counters for one runtime.</summary>
public sealed class Clock
{
    float fixedDeltaTime = 0.02f;
    float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (clamped by <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game seconds since start; inside a physics step, the time of that step.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }

    /// <summary>True while physics steps run: <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>How far the drawn frame lies between the last two physics steps (0..1).</summary>
    public float InterpolationAlpha { get; private set; }

    /// <summary>A frame longer than this is treated as this long, so one stall cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Fixed time step {value} refused: it must be a positive finite number; keeping {fixedDeltaTime}.");
                return;
            }
            fixedDeltaTime = value;
        }
    }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; keeping {timeScale}.");
                return;
            }
            timeScale = value;
        }
    }

    float accumulator;
    float frameDelta;
    double frameTime, fixedTime;

    internal int BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        var clamped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        frameDelta = clamped * timeScale;
        frameTime += frameDelta;
        FrameCount++;
        accumulator += frameDelta;
        var steps = (int)(accumulator / fixedDeltaTime + 1e-4f);
        var cap = Math.Max(1, (int)MathF.Ceiling(MaximumDeltaTime / fixedDeltaTime));
        if (steps > cap)
        {
            steps = cap;
            accumulator = cap * fixedDeltaTime;
        }
        return steps;
    }

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        DeltaTime = fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        Time = (float)fixedTime;
        PhysicsStepCount++;
    }

    internal void EndPhysicsSteps(int steps)
    {
        accumulator -= steps * fixedDeltaTime;
        if (accumulator < 0f) accumulator = 0f;
        InPhysicsStep = false;
        DeltaTime = frameDelta;
        Time = (float)frameTime;
        InterpolationAlpha = Math.Clamp(accumulator / fixedDeltaTime, 0f, 1f);
    }
}
