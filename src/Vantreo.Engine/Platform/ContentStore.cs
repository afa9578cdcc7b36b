using System.Reflection;

namespace Vantreo.Engine;

/// <summary>
/// Read-only access to the game's authored data ("content/…") and media ("assets/…").
/// Files come from the folder named by $VANTREO_CONTENT_ROOT when it is set (so content can be edited
/// without a rebuild), else from the resources embedded in the game's assemblies.
/// </summary>
public static class ContentStore
{
    public const string RootVariable = "VANTREO_CONTENT_ROOT";
    /// <summary>No authored file is anywhere near this; a larger one is refused.</summary>
    public const int MaxFileBytes = 256 * 1024 * 1024;
    static readonly List<Assembly> assemblies = new();

    /// <summary>Adds an assembly whose embedded resources are named "content/…" or "assets/…".</summary>
    public static void Register(Assembly assembly)
    {
        lock (assemblies)
            if (!assemblies.Contains(assembly)) assemblies.Add(assembly);
    }

    static string? Root
    {
        get
        {
            var r = Environment.GetEnvironmentVariable(RootVariable);
            return string.IsNullOrWhiteSpace(r) ? null : Path.GetFullPath(r);
        }
    }

    static string Normalise(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        if (p.Split('/').Any(s => s == ".."))
            throw new ArgumentException($"'{path}' leaves the content folder", nameof(path));
        return p;
    }

    public static bool Exists(string path)
    {
        var p = Normalise(path);
        if (Root is { } root && File.Exists(Path.Combine(root, p))) return true;
        return Find(p) != null;
    }

    public static byte[] ReadBytes(string path)
    {
        var p = Normalise(path);
        if (Root is { } root)
        {
            var file = Path.Combine(root, p);
            if (File.Exists(file)) return GuardedFile.ReadAllBytes(file, MaxFileBytes);
        }
        var (asm, name) = Find(p) ?? throw new FileNotFoundException($"content file '{p}' not found (embedded or under ${RootVariable})");
        using var s = asm.GetManifestResourceStream(name)!;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>The copy of a file built into the game, ignoring $VANTREO_CONTENT_ROOT; null when there is none.</summary>
    public static byte[]? ReadBuiltIn(string path)
    {
        if (Find(Normalise(path)) is not var (asm, name)) return null;
        using var s = asm.GetManifestResourceStream(name)!;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public static string ReadText(string path) => System.Text.Encoding.UTF8.GetString(ReadBytes(path)).TrimStart('\uFEFF');

    /// <summary>Every file whose path starts with <paramref name="prefix"/> (for example "content/jobs/").</summary>
    public static IReadOnlyList<string> List(string prefix)
    {
        var p = Normalise(prefix);
        var set = new SortedSet<string>(StringComparer.Ordinal);
        if (Root is { } root)
        {
            var dir = Path.Combine(root, p);
            var baseDir = Directory.Exists(dir) ? dir : Path.GetDirectoryName(dir);
            if (baseDir != null && Directory.Exists(baseDir))
                foreach (var f in Directory.EnumerateFiles(baseDir, "*", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                    if (rel.StartsWith(p, StringComparison.Ordinal)) set.Add(rel);
                }
        }
        foreach (var asm in Snapshot())
            foreach (var n in asm.GetManifestResourceNames())
                if (n.StartsWith(p, StringComparison.Ordinal)) set.Add(n);
        return set.ToList();
    }

    static (Assembly, string)? Find(string p)
    {
        foreach (var asm in Snapshot())
            foreach (var n in asm.GetManifestResourceNames())
                if (n == p) return (asm, n);
        return null;
    }

    static Assembly[] Snapshot()
    {
        lock (assemblies)
        {
            // the game's assemblies embed their files; pick them up once they are loaded
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                if (a.GetName().Name?.StartsWith("Vantreo", StringComparison.Ordinal) == true && !a.IsDynamic && !assemblies.Contains(a))
                    assemblies.Add(a);
            return assemblies.ToArray();
        }
    }
}
