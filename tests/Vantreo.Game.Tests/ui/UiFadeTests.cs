/*
 * Checks the animations of UiUtilities: fades of a canvas group, slides of a rectangle and zooms
 * that do both. All of them set their start value inside the call, move during the following
 * frames and end after 0.3 s exactly on the target, where the callback runs. The scenes are built
 * without the game part, since these animations need only the utilities.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class UiFadeTests
{
    [Fact]
    public void A_fade_starts_exactly_moves_linearly_and_lands_on_its_target_after_0_3_s()
    {
        // With frames of 0.05 s the 0.3 s fade takes six: the alpha is 1/6 after one frame, 3/6
        // after three and 1 after six.
        using var w = new UiScene(withGame: false, frameTime: 0.05f);
        var group = w.scene.CreateObject("panel").AddComponent<CanvasGroup>();
        var finished = -1f;
        var start = w.Now;
        w.ui.UiFade(group, FadeType.FadeIn, () => finished = w.Now - start);
        Assert.Equal(0f, group.Alpha); // the first frame shows the start value
        w.Frames(1);
        Assert.Equal(1f / 6f, group.Alpha, 3);
        w.Frames(2);
        Assert.Equal(0.5f, group.Alpha, 3);
        w.Frames(3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.3f, finished, 3);

        w.ui.UiFade(group, FadeType.FadeOut, null); // no callback is fine
        w.Seconds(0.35f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Slides_come_from_one_screen_height_below_and_go_down_from_where_they_are()
    {
        using var w = new UiScene(withGame: false);
        var rect = w.scene.CreateObject("panel").AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(30f, 40f);
        var done = 0;
        w.ui.UiTransition(rect, FadeType.FadeIn, () => done++);
        // The slide in ignores the earlier position of (30, 40) and starts one screen height of
        // 1080 below its resting place at zero.
        Assert.Equal(new Vector2(0f, -1080f), rect.AnchoredPosition);
        w.Seconds(0.31f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1, done);

        rect.AnchoredPosition = new Vector2(0f, 100f);
        w.ui.UiTransition(rect, FadeType.FadeOut, () => done++);
        // The slide out keeps the current position as its start, so a panel moved elsewhere does
        // not jump first.
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
        w.Seconds(0.31f);
        Assert.Equal(new Vector2(0f, -1080f), rect.AnchoredPosition);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Each row gives alpha and scale at the start and at the end; MainIn, for instance, shrinks
    /// from 3 to 1 while it appears, and SecondIn grows from 0.5 to 1.
    /// </summary>
    [Theory]
    [InlineData(ZoomType.MainIn, 0f, 3f, 1f, 1f)]
    [InlineData(ZoomType.MainOut, 1f, 1f, 0f, 3f)]
    [InlineData(ZoomType.SecondIn, 0f, 0.5f, 1f, 1f)]
    [InlineData(ZoomType.SecondOut, 1f, 1f, 0f, 0.5f)]
    public void Zooms_scale_and_fade_together(ZoomType type, float alpha0, float scale0, float alpha1, float scale1)
    {
        using var w = new UiScene(withGame: false);
        var o = w.scene.CreateObject("panel");
        var rect = o.AddComponent<UiRect>();
        var group = o.AddComponent<CanvasGroup>();
        var done = false;
        w.ui.UiZoom(rect, group, type, () => done = true);
        Assert.Equal(alpha0, group.Alpha);
        Assert.Equal(new Vector2(scale0), rect.Scale);
        w.Seconds(0.31f);
        Assert.True(done);
        Assert.Equal(alpha1, group.Alpha);
        Assert.Equal(new Vector2(scale1), rect.Scale);
    }

    [Fact]
    public void Two_fades_of_one_group_leave_the_target_of_the_last_to_end()
    {
        using var w = new UiScene(withGame: false);
        var group = w.scene.CreateObject("panel").AddComponent<CanvasGroup>();
        w.ui.UiFade(group, FadeType.FadeIn);
        w.Seconds(0.1f);
        // The second fade starts at 0.1 s, so the first ends at 0.3 s and the second at 0.4 s. The
        // wait of 0.35 s runs past both, and the later one must have the last word.
        w.ui.UiFade(group, FadeType.FadeOut);
        w.Seconds(0.35f);
        Assert.Equal(0f, group.Alpha, 3);
    }
}
