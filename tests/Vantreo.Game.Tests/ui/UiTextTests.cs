/*
 * Fixes the exact text that the static formatters of UiUtilities give for amounts, times,
 * percentages, balances and rewards. They need no scene, so each case is a plain call with its
 * expected string.
 */
namespace Vantreo.Game.Tests.Ui;

public class UiTextTests
{
    /// <summary>
    /// Rounding goes down, not towards zero, so -0.5 becomes -1. The sign is not counted when
    /// grouping: -999999 gets one dot.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.99f, "0")]
    [InlineData(-0.5f, "-1")]
    [InlineData(999f, "999")]
    [InlineData(3850.2f, "3.850")]
    [InlineData(-1500f, "-1.500")]
    [InlineData(1234567f, "1.234.567")]
    [InlineData(-999999f, "-999.999")]
    [InlineData(float.NaN, "0")]
    public void Whole_amounts_round_down_and_group_with_dots(float value, string expected) =>
        Assert.Equal(expected, UiUtilities.ConvertToUnit(value));

    /// <summary>
    /// Minutes are not carried over into hours, so 3600 gives 60:00, and anything below zero is
    /// shown as 00:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(1439f, "23:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-61f, "00:00")]
    [InlineData(float.NegativeInfinity, "00:00")]
    public void Times_show_minutes_and_seconds(float time, string expected) =>
        Assert.Equal(expected, UiUtilities.StringTime(time));

    /// <summary>
    /// Zero is red and has no sign; only positive values get a plus.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "(<color=green>+12.5%</color>)")]
    [InlineData(0f, "(<color=red>0%</color>)")]
    [InlineData(-3f, "(<color=red>-3%</color>)")]
    public void Percentages_are_signed_and_coloured(float value, string expected) =>
        Assert.Equal(expected, UiUtilities.GetPercent(value));

    /// <summary>
    /// The colour follows the amount before rounding: 0.5 is shown as 0 but not in red.
    /// </summary>
    [Theory]
    [InlineData(2500f, "2.500")]
    [InlineData(0f, "<color=red>0</color>")]
    [InlineData(-1500f, "<color=red>-1.500</color>")]
    [InlineData(0.5f, "0")]
    public void Balances_are_red_when_not_positive(float money, string expected) =>
        Assert.Equal(expected, UiUtilities.DisplayMoneyBallance(money));

    [Fact]
    public void Reward_text_strikes_the_base_and_shows_the_double() =>
        Assert.Equal("<sprite name=money>(<s><color=red>1.500</s></color>)<color=#FFD400>3.000</color>", UiUtilities.GetRewardText(1500f));
}
