/*
 * Tests how registered scenes are built in slices and swapped in, both in one call and spread over
 * frames. A builder is an iterator that creates objects and yields its progress; the runtime pulls
 * it along and activates the scene when it is done. Until then the former scene stays active, and
 * it also stays if the builder throws. Recorders on the built objects show when their lifecycle
 * calls begin.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class SceneLoadingTests
{
    static IEnumerable<float> FiveSlices(Scene s)
    {
        for (var i = 0; i < 5; i++)
        {
            s.CreateObject($"piece{i}").AddComponent<Recorder>();
            // Yields 0.2 up to 1.0, so the builder itself reports completion even while activation
            // is being held.
            yield return (i + 1) / 5f;
        }
    }

    static IEnumerable<float> BrokenAfterOneSlice(Scene s)
    {
        s.CreateObject("piece");
        yield return 0.5f;
        // Throws on the second pull, after an object already exists, so there is a half-built
        // scene to drop.
        throw new InvalidDataException("content/town/roads.json: broken");
    }

    [Fact]
    public void A_build_that_throws_is_dropped_and_reported_with_the_scenes_name_and_fault()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(1, "Town", BrokenAfterOneSlice);
        var reported = new List<(string, string)>();
        host.Runtime.SceneBuildFailed += (name, e) => reported.Add((name, e.Message));
        var before = host.Runtime.ActiveScene;
        var scene = host.Runtime.LoadScene(1);
        // The fault reaches the event subscriber and not the caller: LoadScene still returns the
        // scene, already unloaded.
        Assert.Equal([("Town", "content/town/roads.json: broken")], reported);
        Assert.True(scene.IsUnloaded);
        Assert.Same(before, host.Runtime.ActiveScene);
    }

    [Fact]
    public void A_scene_loads_in_slices_holds_at_point_nine_and_activates_when_allowed()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(1, "Town", FiveSlices);
        var op = host.Runtime.LoadSceneAsync(1);
        // Must be set before the first tick, or the load could activate as soon as the build ends.
        op.AllowActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // Ten ticks cover the five slices even with a zero load budget, so the last reading
            // shows the held state and not an unfinished build.
            host.Runtime.Tick(1f / 60f, loadBudgetMs: 0);
            seen.Add(op.Progress);
        }
        Assert.True(seen.SequenceEqual(seen.OrderBy(p => p)), "progress never goes back");
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.IsDone);
        // A finished build doesn't replace the active scene while activation is withheld.
        Assert.NotEqual("Town", host.Runtime.ActiveScene.Name);
        // built but not created until activation
        Assert.All(op.Scene.FindComponents<Recorder>(includeInactive: true), r => Assert.Empty(r.journal));

        op.AllowActivation = true;
        host.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Town", host.Runtime.ActiveScene.Name);
        // One frame after permission is given, the objects have been created and also started.
        Assert.All(host.Scene.FindComponents<Recorder>(), r => Assert.Contains("r.start", r.journal));
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_change_and_keep_running()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(0, "Menu", FiveSlices);
        host.Runtime.RegisterScene(1, "Town", FiveSlices);
        var menu = host.Runtime.LoadScene(0);
        var keeper = menu.CreateObject("log writer").AddComponent<Recorder>();
        var gone = menu.FindObject("piece0")!.GetComponent<Recorder>()!;
        // Has to come before the next load, because that load destroys whatever still belongs to
        // the menu scene.
        host.Runtime.KeepAcrossScenes(keeper.SceneObject);
        host.Runtime.LoadScene(1);
        keeper.journal.Clear();
        host.Frames(2);
        // Two frames give exactly two calls, so the kept object is neither dropped nor run twice
        // after the change.
        Assert.Equal(2, keeper.journal.Count(j => j == "r.frame"));
        Assert.Contains("r.destroy", gone.journal);
    }

    [Fact]
    public void A_builder_that_throws_fails_the_load_and_keeps_the_current_scene()
    {
        using var host = new HeadlessHost();
        static IEnumerable<float> Broken(Scene s)
        {
            yield return 0.5f;
            throw new InvalidDataException("bad town");
        }
        host.Runtime.RegisterScene(1, "Broken", Broken);
        var before = host.Runtime.ActiveScene;
        var prev = Log.ConsoleEnabled;
        var op = host.Runtime.LoadSceneAsync(1);
        host.Frames(3);
        // An asynchronous load reports the builder's exception through this flag; the frames
        // themselves don't throw.
        Assert.True(op.Failed);
        Assert.Same(before, host.Runtime.ActiveScene);
        Log.ConsoleEnabled = prev;
    }
}
