/*
 * Checks that icons painted in code can be looked up through the UI's sprites, by name or alias,
 * and that an icon stays available after a later registration.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>
/// Shares its collection name with FrameAllocationTests, so xUnit does not run the two classes in
/// parallel.
/// </summary>
[Collection("icon atlas")]
public class IconAtlasTests
{
    [Fact]
    public void Registered_painters_fill_the_sheet_by_name_and_alias_and_a_later_one_redraws_it()
    {
        using var host = new HeadlessHost();
        var ui = UiSystem.Get(host.Runtime);
        IconAtlas.Register("test_square", p => p.Fill(IconPainter.Box(0.1f, 0.1f, 0.9f, 0.9f), Color.Red));
        IconAtlas.Alias("test_box", "test_square");
        var square = ui.Sprites.Get("test_square");
        Assert.NotNull(square);
        Assert.Same(square, ui.Sprites.Get("test_box"));
        // the middle of the square's cell is painted red
        var tex = square.Texture!;
        var cx = (int)(square.Rect.X + square.Rect.Width / 2);
        var cy = (int)(square.Rect.Y + square.Rect.Height / 2);
        // Pixels are stored row by row, four bytes each, so this is the byte offset of the cell's
        // centre pixel.
        var o = (cy * tex.Width + cx) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, tex.Pixels[o..(o + 4)]);

        IconAtlas.Register("test_disc", p => p.Fill(IconPainter.Circle(0.5f, 0.5f, 0.4f), Color.White));
        Assert.NotNull(ui.Sprites.Get("test_disc"));
        Assert.NotNull(ui.Sprites.Get("test_square"));
    }
}
