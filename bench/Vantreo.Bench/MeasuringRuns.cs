using System.Reflection;

namespace Vantreo.Bench;

/// <summary>Marks <c>static int Run(string[] args)</c> as a named measuring run (<c>-- NAME</c>).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MeasuringRunAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Scripted measuring runs by name, found by attribute. Each returns an exit code and prints its own table.</summary>
public static class MeasuringRuns
{
    public static bool TryGet(string name, out Func<string[], int> run)
    {
        foreach (var t in typeof(MeasuringRuns).Assembly.GetTypes())
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<MeasuringRunAttribute>() is { } a && string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    run = m.CreateDelegate<Func<string[], int>>();
                    return true;
                }
        run = null!;
        return false;
    }
}
