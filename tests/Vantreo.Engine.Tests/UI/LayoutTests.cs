/*
 * Checks where UI rectangles end up, from canvas scaling and anchors through to automatic layout
 * groups. A test builds a small scene in a UiWorld, then runs frames or calls UiLayout.RebuildNow,
 * and only then reads positions, since layout is worked out at those points. Canvas coordinates
 * have y pointing up and screen coordinates have y pointing down, so tests convert with
 * CanvasToScreen where they compare with the screen.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class LayoutTests
{
    /// <summary>
    /// In the third row the scale is 1.5, so the right edge is 1920 − 20 × 1.5 = 1890 and the left
    /// edge 1890 − 200 × 1.5 = 1590. The top is 10 × 1.5 = 15 and the bottom 15 + 100 × 1.5 = 165.
    /// In the second row a 1280 wide screen gives 1280 / 1920, or two thirds.
    /// </summary>
    [Theory]
    // screen, UI scale → scale factor and the screen rectangle of a 200×100 box anchored to the top-right corner, 20/10 in
    [InlineData(1920, 1080, 1.0f, 1.0f, 1700f, 10f, 1900f, 110f)]
    [InlineData(1280, 720, 1.0f, 0.6666667f, 1133.333f, 6.667f, 1266.667f, 73.333f)]
    [InlineData(1920, 1080, 1.5f, 1.5f, 1590f, 15f, 1890f, 165f)]
    [InlineData(1280, 720, 0.5f, 0.3333333f, 1206.667f, 3.333f, 1273.333f, 36.667f)]
    public void Anchors_and_pivots_follow_the_resolution_and_ui_scale(int w, int h, float uiScale, float scale, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiWorld(w, h);
        ui.Ui.UiScale = uiScale;
        var r = ui.Rect("box", new Vector2(200, 100));
        r.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -10));
        ui.Frames();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // Corner 1 is the top left and corner 3 the bottom right.
        var topLeft = ui.Canvas.CanvasToScreen(r.CanvasCorner(1));
        var bottomRight = ui.Canvas.CanvasToScreen(r.CanvasCorner(3));
        Assert.Equal(x0, topLeft.X, 2);
        Assert.Equal(y0, topLeft.Y, 2);
        Assert.Equal(x1, bottomRight.X, 2);
        Assert.Equal(y1, bottomRight.Y, 2);
    }

    [Fact]
    public void A_wide_screen_blends_width_and_height_scaling()
    {
        using var ui = new UiWorld(2560, 1080);
        ui.Frames();
        // Width alone would scale by 1.333 and height alone by 1; the expected blend is their
        // geometric mean, about 1.155.
        Assert.Equal(MathF.Sqrt(2560f / 1920f), ui.Canvas.ScaleFactor, 4);
        Assert.Equal(2560f / ui.Canvas.ScaleFactor, ui.Canvas.Size.X, 2);
    }

    [Fact]
    public void Stretched_children_keep_their_insets_and_rotation_turns_the_hit_area()
    {
        using var ui = new UiWorld();
        var parent = ui.Rect("parent", new Vector2(400, 200));
        var child = ui.Rect("child", Vector2.Zero, default, parent.SceneObject);
        // The insets run left, bottom, right, top: the width is 400 − 10 − 30 = 360 and the height
        // 200 − 20 − 40 = 140.
        child.Stretch(10, 20, 30, 40);
        var bar = ui.Rect("bar", new Vector2(300, 20));
        // Turned by 90 degrees, the 300 × 20 bar reaches 150 up and down but only 10 sideways, so
        // a point 140 above the centre hits and one 140 to the right misses.
        bar.Rotation = 90f;
        ui.Frames();
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);
        Assert.Equal(new Vector2(-200 + 10, -100 + 20), child.CanvasBounds.Min - ui.Canvas.Size / 2f);
        Assert.True(bar.ContainsScreenPoint(ui.Screen(new Vector2(0, 140))));
        Assert.False(bar.ContainsScreenPoint(ui.Screen(new Vector2(140, 0))));
    }

    [Fact]
    public void A_column_stacks_children_with_padding_and_spacing_and_can_stretch_their_width()
    {
        using var ui = new UiWorld();
        var col = ui.Rect("col", new Vector2(300, 400));
        var group = col.SceneObject.AddComponent<UiVerticalLayout>();
        // The order is left, right, top, bottom, as the positions and the stretched width below
        // bear out.
        group.Padding = new UiPadding(5, 15, 10, 0);
        group.Spacing = 8;
        var a = ui.Rect("a", new Vector2(100, 50), default, col.SceneObject);
        var b = ui.Rect("b", new Vector2(120, 30), default, col.SceneObject);
        ui.Frames();
        // The column is centred on the canvas and 400 × 300 in height and width, so its top is 200
        // above the centre and its left edge 150 before it.
        var top = ui.Canvas.Size.Y / 2f + 200f;
        var left = ui.Canvas.Size.X / 2f - 150f;
        Assert.Equal(top - 10f, a.CanvasBounds.YMax, 2);
        Assert.Equal(top - 10f - 50f - 8f, b.CanvasBounds.YMax, 2);
        Assert.Equal(left + 5f, b.CanvasBounds.X, 2);

        // The two children get the column's width less its side padding, 300 − 5 − 15 = 280,
        // whatever width they had before.
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildAlignment = UiChildAlignment.UpperCenter;
        UiLayout.RebuildNow(col);
        Assert.Equal(280f, a.Rect.Width, 2);
        Assert.Equal(280f, b.Rect.Width, 2);
    }

    [Fact]
    public void A_fitted_text_gets_its_wrapped_height_in_the_same_frame()
    {
        using var ui = new UiWorld();
        var r = ui.Rect("label", new Vector2(50, 10));
        var text = r.SceneObject.AddComponent<UiText>();
        text.FontSize = 20;
        r.SceneObject.AddComponent<UiContentSizeFitter>().VerticalFit = UiFitMode.PreferredSize;
        ui.Frames();
        // The text changes after the last frame and no further frame runs, so the height has to
        // come from the rebuild alone. In 50 units the words wrap to two lines: 20 + 4 + 20 = 44.
        text.Text = "aaaa aaaa";
        UiLayout.RebuildNow(r);
        Assert.Equal(44f, r.Rect.Height, 2);
    }

    [Fact]
    public void A_row_fits_its_text_children()
    {
        using var ui = new UiWorld();
        var row = ui.Rect("row", new Vector2(10, 40));
        var g = row.SceneObject.AddComponent<UiHorizontalLayout>();
        g.Spacing = 10;
        g.Padding = UiPadding.All(4);
        g.ControlChildWidth = true;
        row.SceneObject.AddComponent<UiContentSizeFitter>().HorizontalFit = UiFitMode.PreferredSize;
        foreach (var word in new[] { "ab", "abcd" })
        {
            var t = ui.Rect(word, new Vector2(10, 30), default, row.SceneObject).SceneObject.AddComponent<UiText>();
            t.FontSize = 20;
            t.Text = word;
        }
        // The row starts only 10 wide, so the expected width must come from its children: padding,
        // two letters, spacing, four letters, padding.
        ui.Frames();
        Assert.Equal(4 + 20 + 10 + 40 + 4, row.Rect.Width, 2);
    }

    /// <summary>
    /// An image needs a rectangle, yet it may be added first. The explicit UiRect must then be the
    /// single one on the object and the one the image uses, or the size set on it would be lost.
    /// </summary>
    [Fact]
    public void A_rectangle_added_after_the_image_is_the_one_laid_out()
    {
        using var ui = new UiWorld();
        var o = ui.Scene.CreateObject("late", ui.Canvas.SceneObject);
        var img = o.AddComponent<UiImage>();
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(321, 123);
        ui.Frames();
        Assert.Single(o.GetComponents<UiRect>());
        Assert.Same(r, img.Rect);
        Assert.Equal(321f, img.Rect.Rect.Width);

        // With no rectangle added by hand, the object must still have one after a frame.
        var bare = ui.Scene.CreateObject("bare", ui.Canvas.SceneObject).AddComponent<UiImage>();
        ui.Frames();
        Assert.NotNull(bare.SceneObject.GetComponent<UiRect>());
    }

    /// <summary>
    /// Each canvas should hold one draw entry for its own image. If the outer canvas also walked
    /// into the inner one, its count would be 2.
    /// </summary>
    [Fact]
    public void A_canvas_inside_another_is_drawn_once_by_itself()
    {
        using var ui = new UiWorld();
        ui.Rect("outer", new Vector2(100, 100)).SceneObject.AddComponent<UiImage>();
        var inner = ui.Scene.CreateObject("inner", ui.Canvas.SceneObject).AddComponent<Canvas>();
        inner.SortOrder = 3;
        ui.Scene.CreateObject("img", inner.SceneObject).AddComponent<UiImage>();
        ui.Frames();
        Assert.Equal(1, ui.Canvas.DrawList.Count);
        Assert.Equal(1, inner.DrawList.Count);
        Assert.Equal(ui.Canvas.Size, inner.Size);
    }
}
