using BenchmarkDotNet.Running;

namespace Vantreo.Bench;

public static class Program
{
    /// <summary>Named measuring runs (vehicle-track, save, …) run directly; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && MeasuringRuns.TryGet(args[0], out var run)) return run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
