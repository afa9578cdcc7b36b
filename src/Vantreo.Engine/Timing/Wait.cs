namespace Vantreo.Engine;

/// <summary>Things a waiting routine can yield. Yielding <c>null</c> waits one frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine; yielding a
/// <see cref="WaitingRoutine"/> waits until that routine ends.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

public static class Wait
{
    /// <summary>Waits this many seconds of scaled game time.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Waits this many real seconds, ignoring the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    public static readonly WaitInstruction Frame = new WaitFrame();
    public static readonly WaitInstruction EndOfFrame = new WaitEndOfFrame();
    public static readonly WaitInstruction PhysicsStep = new WaitPhysicsStep();

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition, true);

    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(condition, false);
}

sealed class WaitSeconds(float seconds, bool real) : WaitInstruction
{
    public readonly float seconds = seconds;
    public readonly bool real = real;
}

sealed class WaitFrame : WaitInstruction;

sealed class WaitEndOfFrame : WaitInstruction;

sealed class WaitPhysicsStep : WaitInstruction;

sealed class WaitUntil(Func<bool> condition, bool until) : WaitInstruction
{
    public bool Done() => condition() == until;
}
