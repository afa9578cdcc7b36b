/*
 * Guards the engine's edges towards the operating system: opening addresses, stored settings, the
 * data folder, library references and content paths. The tests use a headless platform that
 * records addresses, and a throwaway folder for real file access. State outside the test, such as
 * that folder and an environment variable, is cleaned up or restored in finally blocks, so a
 * failed assertion doesn't leak into other tests.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.org/a; rm -rf ~", true)] // one argument to the opener: harmless text
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var p = new HeadlessPlatform();
        Assert.Equal(opened, p.OpenUrl(url));
        // The return value and the recorded list must agree: a refused address leaves no entry.
        Assert.Equal(opened ? 1 : 0, p.OpenedUrls.Count);
    }

    [Fact]
    public void Stored_settings_round_trip_and_survive_junk_lines()
    {
        var dir = DataFolder.CreateThrowaway();
        try
        {
            var s = new StoredSettings(dir);
            s.SetInt("Offline", 1);
            // The value holds the separator itself, so reading must split a line at its first
            // equals sign only.
            s.SetString("name", "a=b");
            s.SetFloat("scale", 1.25f);
            s.Save();
            // Adds one line with no separator and one with an empty key; loading has to skip both
            // and keep the good entries.
            File.AppendAllText(Path.Combine(dir, StoredSettings.FileName), "garbage without equals\n=novalue\n");
            // A second instance on the same folder, so the values come from the saved file and not
            // from memory.
            var back = new StoredSettings(dir);
            Assert.Equal(1, back.GetInt("Offline"));
            Assert.Equal("a=b", back.GetString("name"));
            Assert.Equal(1.25f, back.GetFloat("scale"));
            Assert.Equal(7, back.GetInt("Online", 7));
            // Entries are stored one per line, so a line break in a key would split its entry in
            // two.
            Assert.Throws<ArgumentException>(() => back.SetInt("bad\nkey", 1));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_data_folder_follows_its_override_variable()
    {
        // The variable belongs to the whole process, so its earlier value is kept and put back
        // afterwards.
        var before = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, "/tmp/vantreo-x");
            Assert.Equal("/tmp/vantreo-x", DataFolder.Resolve());
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, null);
            Assert.EndsWith("Vantreo", DataFolder.Resolve());
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, before); }
    }

    [Fact]
    public void The_engine_core_references_no_graphics_or_audio_library()
    {
        // Lists the references recorded in the engine assembly itself, not those of the libraries
        // it uses.
        var refs = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase)
            || n.Contains("OpenGL", StringComparison.OrdinalIgnoreCase) || n.Contains("OpenAL", StringComparison.OrdinalIgnoreCase)
            || n.Contains("Audio", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Content_paths_cannot_leave_the_content_folder()
    {
        // Climbing out of the folder is an argument error, distinct from the file-not-found error
        // for a proper path with nothing there.
        Assert.Throws<ArgumentException>(() => ContentStore.ReadBytes("content/../../etc/passwd"));
        Assert.Throws<FileNotFoundException>(() => ContentStore.ReadBytes("content/missing.json"));
    }
}
