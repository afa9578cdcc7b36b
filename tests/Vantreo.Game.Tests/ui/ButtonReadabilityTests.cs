/*
 * Checks the contrast of white button labels against the colour a player ends up seeing. One
 * theory takes rows built from the panel looks, multiplied by the state tints, and lays each
 * colour over several grounds before measuring it. A second theory builds the real results panel
 * and runs its buttons through that same check, so both share one threshold. The last theory pins
 * the contrast formula itself, on which the other two rest.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

/// <summary>White labels stay readable on every button colour in every state, over the grounds the buttons sit on.</summary>
public class ButtonReadabilityTests
{
    public static TheoryData<string, Color> ButtonColours()
    {
        // Two looks with three state colours and four tints give 24 rows, and the two dialog
        // colours make 26.
        var data = new TheoryData<string, Color>();
        var looks = new (string, KestButtonProfile)[] { ("first", UiPanels.LabelLook(false)), ("second", UiPanels.LabelLook(true)) };
        var tints = new (string, Color)[]
        {
            ("resting", Color.White), ("hovered", ButtonLooks.HoverTint), ("held", ButtonLooks.PressedTint), ("not interactable", ButtonLooks.DisabledTint),
        };
        // The profile colour and the tint are multiplied channel by channel, alpha included, so a
        // tint can make a button more see-through as well as darker.
        foreach (var (rank, look) in looks)
            foreach (var (state, colour) in new[] { ("normal", look.normalColor), ("pressed", look.pressedColor), ("disabled", look.disabledColor) })
                foreach (var (tint, t) in tints)
                    data.Add($"{rank} {state} {tint}", colour * t);
        data.Add("dialog confirm", UiPanels.ButtonColor);
        data.Add("dialog decline", UiPanels.SecondButtonColor);
        return data;
    }

    [Theory]
    [MemberData(nameof(ButtonColours))]
    public void Label_text_has_a_contrast_of_at_least_4_5_to_1(string what, Color button)
    {
        // a see-through button is judged over the darkest and the lightest ground it may lie on
        foreach (var ground in new[] { UiPanels.PanelColor with { A = 1f }, Color.Black, Color.White })
        {
            // Contrast needs an opaque colour, so the button is blended onto the ground first.
            var seen = ButtonLooks.Over(button, ground);
            var contrast = ButtonLooks.Contrast(ButtonLooks.TextColor, seen);
            Assert.True(contrast >= ButtonLooks.MinimumContrast, $"{what}: {contrast:0.00}:1 over {ground}");
        }
    }

    [Theory]
    [InlineData(KestButtonState.Normal)]
    [InlineData(KestButtonState.Selected)]
    [InlineData(KestButtonState.Disabled)]
    public void The_results_panel_buttons_show_readable_colours(KestButtonState state)
    {
        // built the way the game builds it, so a look lost on the way (a game button with no profile) shows here
        using var s = new UiScene();
        EventPanels.Build(s.panels.SceneObject, s.manager, s.gm!);
        var over = (EventOverUI)s.manager.eventOver!;
        var buttons = over.SceneObject.GetComponentsInChildren<KestButton>(true);
        // Guards the loop below: with no buttons found it would pass without checking anything.
        Assert.Contains(over.close, buttons);
        foreach (var b in buttons)
        {
            b.State = state;
            foreach (var tint in new[] { Color.White, ButtonLooks.HoverTint, ButtonLooks.PressedTint, ButtonLooks.DisabledTint })
                Label_text_has_a_contrast_of_at_least_4_5_to_1($"results {b.Name} {state}", b.Image!.Color * tint);
        }
    }

    /// <summary>
    /// The last argument of the assertion is one decimal place, so 1.26 passes as 1.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0.9f, 0.9f, 0.9f, 1.26f)]
    public void The_contrast_measure_matches_known_pairs(float r1, float g1, float b1, float r2, float g2, float b2, float expected) =>
        Assert.Equal(expected, ButtonLooks.Contrast(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);
}
