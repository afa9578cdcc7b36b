using System.Reflection;

namespace Vantreo.Engine;

/// <summary>
/// Marks a static scene builder <c>IEnumerable&lt;float&gt; Build(Scene scene)</c> that the executable can start by name
/// (<c>--scene NAME</c>). The builder fills the scene and yields its progress between slices.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NamedSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>Scene number when it is one of the game's numbered scenes (0 start menu, 1 town); -1 otherwise.</summary>
    public int BuildIndex { get; init; } = -1;

    public static Dictionary<string, (NamedSceneAttribute Info, Func<Scene, IEnumerable<float>> Build)> Discover(IEnumerable<Assembly> assemblies)
    {
        var found = new Dictionary<string, (NamedSceneAttribute, Func<Scene, IEnumerable<float>>)>(StringComparer.OrdinalIgnoreCase);
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var a = m.GetCustomAttribute<NamedSceneAttribute>();
                    if (a == null) continue;
                    var build = m.CreateDelegate<Func<Scene, IEnumerable<float>>>();
                    found[a.Name] = (a, build);
                }
        return found;
    }
}
