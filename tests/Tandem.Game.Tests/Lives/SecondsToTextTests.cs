/*
 * Checks GameUtils.SecondsToText around its carries: seconds are padded to two digits, minutes are
 * not, and minutes run on past 59 instead of becoming hours, so 3600 gives 60:00.
 */
using Tandem.Game.Lives;

namespace Tandem.Game.Tests.Lives;

public class SecondsToTextTests
{
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(10, "0:10")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(61, "1:01")]
    [InlineData(65, "1:05")]
    [InlineData(599, "9:59")]
    [InlineData(600, "10:00")]
    [InlineData(1199, "19:59")]
    [InlineData(3600, "60:00")]
    public void FormatsMinutesAndTwoDigitSeconds(int seconds, string expected)
    {
        Assert.Equal(expected, GameUtils.SecondsToText(seconds));
    }
}
