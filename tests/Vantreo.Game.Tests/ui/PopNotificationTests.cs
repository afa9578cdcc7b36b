/*
 * Checks the sliding notice: its timing, the text and colour of money changes, its queue, and what
 * holds it back. Notices are requested directly on the pop-up or through the manager, and the
 * tests then step the scene and watch IsOpen, the anchored position and the last sound played.
 * Watch records the moments of one notice's passage, while the other tests poll for it to open.
 */
namespace Vantreo.Game.Tests.Ui;

public class PopNotificationTests
{
    /// <summary>Game time at which the notice opened, reached its place, started back and closed.</summary>
    static (float open, float inPlace, float leaving, float closed) Watch(UiScene w, float limit = 20f)
    {
        var p = w.pop;
        // A value of -1 means the moment has not been seen; it is returned unchanged if the limit
        // runs out, so the caller's comparison fails.
        float open = -1, inPlace = -1, leaving = -1, closed = -1;
        var start = w.Now;
        // The limit in seconds becomes a number of frames, and the loop stops early once the
        // notice has closed.
        for (var i = 0; i < limit / w.host.FrameTime && closed < 0; i++)
        {
            w.Frames(1);
            var x = p.rectTransform!.AnchoredPosition.X;
            if (open < 0 && p.IsOpen) open = w.Now - start;
            // Exact equality holds because the slide ends precisely on Shown. Leaving is then the
            // first frame with a larger X, as the notice goes back out on that side.
            if (open >= 0 && inPlace < 0 && x == PopNotification.Shown.X) inPlace = w.Now - start;
            if (inPlace >= 0 && leaving < 0 && x > PopNotification.Shown.X) leaving = w.Now - start;
            if (open >= 0 && closed < 0 && !p.IsOpen) closed = w.Now - start;
        }
        return (open, inPlace, leaving, closed);
    }

    [Fact]
    public void A_notice_waits_2_s_slides_in_in_0_2_s_holds_3_s_and_slides_out()
    {
        using var w = new UiScene();
        w.pop.AddNotification(null, "New job unlocked");
        var (open, inPlace, leaving, closed) = Watch(w);
        // The moments add up: 2 s of waiting, 0.2 s in, 3 s held and 0.2 s out give 2, 2.2, 5.2
        // and 5.4. The tolerances allow for times being read once per frame.
        Assert.Equal(2f, open, 0.02f);
        Assert.Equal(2.2f, inPlace, 0.02f);
        Assert.Equal(5.2f, leaving, 0.03f);
        Assert.Equal(5.4f, closed, 0.03f);
        Assert.Equal(PopNotification.Hidden, w.pop.rectTransform!.AnchoredPosition);
        Assert.Equal("Unlock", w.ui.lastSound);
        Assert.False(w.pop.mainPanel!.ActiveSelf);
    }

    /// <summary>
    /// Zero falls on the red side and gets no plus sign. Thousands are parted by a dot, so 2500
    /// reads +2.500.
    /// </summary>
    [Theory]
    [InlineData(2500, "<color=green><sprite name=money>+2.500</color>\nJob reward.")]
    [InlineData(0, "<color=red><sprite name=money>0</color>\nJob reward.")]
    [InlineData(-1500, "<color=red><sprite name=money>-1.500</color>\nJob reward.")]
    public void Money_notices_are_green_with_a_plus_or_red(int amount, string text)
    {
        using var w = new UiScene();
        var money = new Engine.Sprite("money", null, default);
        w.icons.money = money;
        w.manager.MoneyNotification(amount, "Job reward.");
        w.Until("the notice shows", () => w.pop.IsOpen, 3f);
        Assert.Equal(text, w.pop.description!.Text);
        Assert.Same(money, w.pop.icon!.Sprite);
        w.Seconds(0.25f);
        Assert.Equal("Money", w.ui.lastSound);
    }

    [Fact]
    public void Three_money_changes_give_three_notices_one_after_another()
    {
        using var w = new UiScene();
        w.manager.MoneyNotification(100, "a");
        w.manager.MoneyNotification(200, "b");
        w.manager.MoneyNotification(-300, "c");
        // (text, opened, closed) of each notice on screen
        var shown = new List<(string text, float from, float to)>();
        // Three showings of 3.4 s take 10.2 s, which leaves 2.8 s of the 13 for the waits before
        // and between them.
        for (var t = 0f; t < 13f; t += w.host.FrameTime)
        {
            w.Frames(1);
            if (!w.pop.IsOpen) continue;
            var text = w.pop.description!.Text;
            // A change of text marks a new notice, so the three texts must differ; two equal ones
            // in a row would be merged into a single entry.
            if (shown.Count == 0 || shown[^1].text != text) shown.Add((text, w.Now, w.Now));
            else shown[^1] = (text, shown[^1].from, w.Now);
        }
        Assert.Equal(3, shown.Count);
        foreach (var s in shown) Assert.Equal(3.4f, s.to - s.from, 0.03f);
        var texts = shown.Select(s => s.text).ToList();
        Assert.Contains("+100", texts[0]);
        Assert.Contains("+200", texts[1]);
        Assert.Contains("-300", texts[2]);
    }

    [Fact]
    public void Notices_wait_for_the_tutorial_and_the_loading_screen()
    {
        using var w = new UiScene();
        w.tutorial!.doTutorial = true;
        w.pop.AddNotificationForCurrency(null, "later");
        // Four seconds is well past the usual 2 s wait, so only the tutorial can be holding the
        // notice back.
        w.Seconds(4f);
        Assert.False(w.pop.IsOpen);
        w.tutorial.doTutorial = false;
        w.screen.Open(null, null, null, true, true, false);
        w.Seconds(0.5f);
        Assert.False(w.pop.IsOpen);
        // The same request is still queued after both obstacles: it was delayed, not dropped.
        w.Until("the notice shows once the screen is gone", () => w.pop.IsOpen, 3f);
        Assert.False(w.screen.IsOpen);
    }

    [Fact]
    public void Without_network_the_check_fails_and_a_silent_notice_says_so()
    {
        using var w = new UiScene();
        Assert.True(w.manager.CheckInternetConnection());
        ((Engine.HeadlessPlatform)w.host.Runtime.Platform).InternetReachable = false;
        // The failed check queues the notice itself; the test adds none.
        Assert.False(w.manager.CheckInternetConnection());
        // Cleared so that a sound left from earlier cannot be mistaken for one played by this
        // notice.
        w.ui.lastSound = null;
        w.Until("the notice shows", () => w.pop.IsOpen, 3f);
        Assert.Equal(PopNotification.NoInternetText, w.pop.description!.Text);
        // Half a second covers the 0.2 s slide in, so a sound played on arrival would have been
        // recorded by now.
        w.Seconds(0.5f);
        Assert.Null(w.ui.lastSound);
    }
}
