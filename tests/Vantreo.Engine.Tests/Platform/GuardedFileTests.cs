/*
 * Checks that guarded file access copes with whatever stands at a path: reads refuse anything but
 * a regular file within a byte limit, and writes and appends replace a link instead of following
 * it. Make puts the odd thing in place and Refused runs the call under a timeout, so a blocked
 * open fails the test and does not hang the run. Both are internal, so other tests in the assembly
 * can use them. Paths come from At, inside a folder made for each test instance and deleted on
 * Dispose.
 */
using System.Runtime.InteropServices;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Platform;

/// <summary>Odd things in a file's place: a pipe, a folder, a device behind a link, a link to someone else's file.</summary>
public sealed partial class GuardedFileTests : IDisposable
{
    readonly string dir = DataFolder.CreateThrowaway("vantreo-guarded");

    public void Dispose() => Directory.Delete(dir, true);

    string At(string name) => Path.Combine(dir, name);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);

    /// <summary>Makes a thing of the named kind at the path; false where this system cannot make it.</summary>
    internal static bool Make(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                return OperatingSystem.IsLinux() && MakeFifo(path, 0x1B6) == 0;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "endless device":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "too long":
                // 5000 bytes exceeds the 4096 limit the read test passes, so the refusal comes
                // from length alone.
                File.WriteAllBytes(path, new byte[5000]);
                return true;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("folder", "folder")]
    [InlineData("endless device", "not a regular file")]
    [InlineData("too long", "longer than 4096 bytes")]
    public async Task A_read_refuses_what_is_not_a_small_regular_file_at_once(string kind, string why)
    {
        var path = At("thing");
        // Where the system cannot make this kind, the case ends early and counts as passed.
        if (!Make(path, kind)) return;
        // Presence is wider than readability: a folder, pipe or device counts as present although
        // the read then refuses it.
        Assert.True(GuardedFile.IsPresent(path));
        var e = await Refused(() => GuardedFile.ReadAllBytes(path, 4096));
        Assert.Contains(why, e.Message);
    }

    /// <summary>The refusal; a pipe with no writer would block an ordinary open for good, so a hang fails with a timeout.</summary>
    internal static Task<IOException> Refused(Action action) =>
        Assert.ThrowsAnyAsync<IOException>(() => Task.Run(action).WaitAsync(TimeSpan.FromSeconds(20)));

    [Fact]
    public void A_regular_file_reads_whole_up_to_the_limit_and_through_a_link()
    {
        var path = At("settings.cfg");
        // Exactly as long as the limit, which shows that the limit is inclusive.
        var bytes = new byte[4096];
        Random.Shared.NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, GuardedFile.ReadAllBytes(path, 4096));
        File.CreateSymbolicLink(At("link"), path);
        Assert.Equal(bytes, GuardedFile.ReadAllBytes(At("link"), 4096));
        File.WriteAllBytes(At("empty"), []);
        Assert.Empty(GuardedFile.ReadAllBytes(At("empty"), 4096));
        Assert.False(GuardedFile.IsPresent(At("missing")));
        Assert.Throws<FileNotFoundException>(() => GuardedFile.ReadAllBytes(At("missing"), 4096));
    }

    [Fact]
    public void Writing_a_new_file_or_appending_never_goes_through_a_link()
    {
        var victim = At("victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(At("save.tmp"), victim);
        File.CreateSymbolicLink(At("log.txt"), victim);
        // This link points at nothing, so a write that followed it would create \"nowhere\"; its
        // absence is checked below.
        File.CreateSymbolicLink(At("dangling.tmp"), At("nowhere"));

        GuardedFile.WriteNew(At("save.tmp"), "new"u8, durable: true);
        using (var f = GuardedFile.OpenAppend(At("log.txt"))) f.Write("line\n"u8);
        GuardedFile.WriteNew(At("dangling.tmp"), "new"u8, durable: false);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(At("nowhere")));
        // The appended log holds only its new line, so the link was replaced by an empty regular
        // file and the target's text was not carried over.
        foreach (var (name, text) in new[] { ("save.tmp", "new"), ("log.txt", "line\n"), ("dangling.tmp", "new") })
        {
            Assert.False(GuardedFile.IsLink(At(name)));
            Assert.Equal(text, File.ReadAllText(At(name)));
        }
    }

    [Fact]
    public async Task Appending_adds_to_a_regular_file_and_refuses_a_pipe()
    {
        File.WriteAllText(At("log.txt"), "one\n");
        using (var f = GuardedFile.OpenAppend(At("log.txt"))) f.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(At("log.txt")));
        if (!Make(At("pipe"), "pipe")) return;
        // Opening alone must fail; Dispose only matters if it wrongly succeeds, so that no handle
        // is left behind.
        await Refused(() => GuardedFile.OpenAppend(At("pipe")).Dispose());
    }
}
