/*
 * Pins down the language check: in a fixture both static flags start false, and the first call
 * returns true and leaves the checked flag set.
 */
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Services;

public class LocalizationUtilTests
{
    [Fact]
    public void The_answer_is_japanese_from_the_first_check_on()
    {
        using var fixture = new GameStateFixture();
        Assert.False(LocalizationUtil._isJapanese);
        Assert.False(LocalizationUtil._isChecked);

        Assert.True(LocalizationUtil.CheckJapanese());
        Assert.True(LocalizationUtil._isChecked);
        Assert.True(LocalizationUtil.CheckJapanese());
    }
}
