namespace Vantreo.Game.Tests.Jobs;

/// <summary>
/// The results panel's money-bonus advertisement in the town: the courier run of 8 checkpoints (base 6400, bonus 1920)
/// paid with the AD line once the clip was watched to the end, and without it when the clip was closed early.
/// </summary>
public class MoneyBonusAdTests
{
    [Theory]
    [InlineData(true, 17920)]
    [InlineData(false, 14720)]
    public void The_clip_watched_on_the_results_adds_half_the_reward_and_a_closed_one_adds_nothing(bool toTheEnd, int pay)
    {
        using var w = new JobRun();
        var job = w.Job(Activities.EventActivity.Courier);
        w.FixtureRoute(job, JobRun.ContentPoints(job));
        w.Drive(w.Vehicle("supplybox"));
        w.Until("an advertisement is ready", () => Ads.Instance is { rewardedReady: true }, 30f);
        w.Accept(job);
        w.RunRoute(job);
        Assert.DoesNotContain("AD bonus", w.Over.description!.Text);

        var clip = w.run.scene.FindComponent<AdClip>(true)!;
        w.run.Step("the results panel's advertisement", w.ui.AdRequest);
        w.Until("the clip plays", () => clip.IsOpen, 3f);
        Assert.False(w.ui.HudWanted());
        if (!toTheEnd) w.run.Step("close it early", clip.Skip);
        w.Until("the clip is over", () => !clip.IsOpen && !Ads.Instance!.requestIsProcessing, 10f);
        w.Pump(0.2f);
        Assert.True(w.Over.IsOpen);
        Assert.Equal(toTheEnd, w.ui.freeMoneyBonusJob);
        Assert.Equal(toTheEnd, w.Over.description!.Text.Contains("AD bonus <sprite name=AD>"));
        Assert.EndsWith("<sprite name=money>" + UiUtilities.ConvertToUnit(pay), w.Over.description.Text);

        var before = w.player.GetPlayerMoneyAmount();
        w.CloseResults();
        Assert.Equal(before + pay, w.player.GetPlayerMoneyAmount());
        Assert.False(w.ui.freeMoneyBonusJob);
    }
}
