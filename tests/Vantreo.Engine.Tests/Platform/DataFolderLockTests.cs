/*
 * Checks that a data folder has one holder at a time, and that taking its lock never writes
 * through a link planted under the lock's file name. Each test works in its own throwaway folder,
 * deleted on Dispose, so locks must be released before the test ends.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = DataFolder.CreateThrowaway("vantreo-lock");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_folder_is_held_by_one_taker_at_a_time_and_free_again_when_it_lets_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir, out var second, out var why));
        Assert.Null(second);
        Assert.NotEmpty(why);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_link_in_the_locks_place_is_replaced_not_written_through()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(dir, DataFolderLock.FileName), victim);
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var held, out _));
        held!.Dispose();
        // TryTake succeeded despite the link, so unchanged text here shows that the link itself
        // gave way and its target was left alone.
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}
