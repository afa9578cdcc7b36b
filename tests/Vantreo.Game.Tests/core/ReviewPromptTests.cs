/*
 * Tests the start-up routine that waits for the save to load, enables the bonus boxes and later
 * offers an app review. World wires a clock, the boxes and a bare ProgressManager into a
 * GameWorld; each test then raises progress.loaded and steps game time. The dialog's request list
 * shows whether the prompt came, and the player's appReview flag shows how the review ended.
 */
using System.Numerics;

namespace Vantreo.Game.Tests.Core;

public class ReviewPromptTests
{
    sealed class FailingReview : IInAppReviewService
    {
        /// <summary>
        /// The operation is returned already completed with an error, so the flow has to end here;
        /// going on to LaunchReviewFlow would throw.
        /// </summary>
        public PlatformOperation RequestReviewFlow()
        {
            var op = new PlatformOperation();
            op.Complete(error: "no review service");
            return op;
        }

        public PlatformOperation LaunchReviewFlow(object? reviewInfo) => throw new InvalidOperationException("never launched");
    }

    /// <summary>
    /// The caller owns the returned world and must dispose of it. The day is set while the clock
    /// component is being added.
    /// </summary>
    static (GameWorld w, PlayerControlls p, ProgressManager progress, GameTimeController clock, BonusBoxesManager boxes) World(int day)
    {
        var w = new GameWorld();
        var p = w.AddPlayer(Vector3.Zero);
        var managers = w.scene.CreateObject("Managers");
        var clock = managers.AddComponent<GameTimeController>(c => c.day = day);
        var boxes = managers.AddComponent<BonusBoxesManager>();
        // the save system's loaded flag is all the start-up routine reads
        var progress = new ProgressManager();
        w.gm.progressManager = progress;
        w.gm.gametime = clock;
        w.gm.bonusBoxesManager = boxes;
        return (w, p, progress, clock, boxes);
    }

    [Fact]
    public void On_an_even_day_the_prompt_comes_after_the_load_and_a_successful_review_is_kept()
    {
        var (w, p, progress, _, boxes) = World(4);
        using var _w = w;
        // Five seconds without the loaded flag leave the boxes off, so the routine waits for the
        // flag and not for time.
        w.Seconds(5f);
        Assert.False(boxes.enabledBoxes);
        progress.loaded = true;
        w.Frames(2);
        Assert.True(boxes.enabledBoxes);

        p.action = Player.Action.Job;
        // The delay runs out while the player is on a job, and the prompt is held back. It appears
        // within two frames of the action returning to None.
        w.Seconds(21f);
        Assert.Empty(w.dialog.requests);
        p.action = Player.Action.None;
        w.Frames(2);
        var prompt = Assert.Single(w.dialog.requests);
        Assert.Equal("App review", prompt.title);
        Assert.Equal("Review", prompt.confirmText);
        Assert.Equal("Not now", prompt.declineText);
        w.dialog.Confirm();
        w.Seconds(1.2f);
        Assert.True(p.appReview);
        Assert.Equal(MessageReviewService.Message, Assert.Single(w.dialog.requests).description);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void No_prompt_on_day_0_or_odd_days(int day)
    {
        var (w, _, progress, _, _) = World(day);
        using var _w = w;
        progress.loaded = true;
        // 25 seconds is longer than the wait after which the prompt shows on day 4, so an empty
        // list means it was not merely late.
        w.Seconds(25f);
        Assert.Empty(w.dialog.requests);
    }

    [Fact]
    public void No_prompt_after_a_review_and_a_failed_flow_leaves_the_flag_down()
    {
        var (w, p, progress, _, _) = World(2);
        using var _w = w;
        w.host.Runtime.SetService<IInAppReviewService>(new FailingReview());
        progress.loaded = true;
        w.Seconds(24f);
        w.dialog.Confirm();
        w.Seconds(1.5f);
        Assert.False(p.appReview);
        Assert.Empty(w.dialog.requests);

        // A second world on the same even day differs in having appReview already set, which alone
        // must suppress the prompt.
        var (w2, p2, progress2, _, _) = World(2);
        using var _w2 = w2;
        p2.appReview = true;
        progress2.loaded = true;
        w2.Seconds(25f);
        Assert.Empty(w2.dialog.requests);
    }
}
