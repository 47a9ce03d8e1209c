/*
 * Checks that Enter alone collects the daily reward: the panel is open after two steps, the test
 * sets no focus itself, and the coins must rise from 0 within 60 more steps.
 */
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Tests.Ui;

public class DailyKeysTests
{
    [Fact]
    public void The_daily_reward_collects_with_Enter_from_the_first_frame()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        m.Steps(2);
        Assert.True(m.Menu.loginRewardPanel!.ActiveSelf);
        var focused = m.Context.FindObjectsOfType<Engine.Ui.Button>().FirstOrDefault(b => b.IsFocused)?.SceneObject.Name;
        Assert.Equal(0, m.Profile.Coin);
        m.Key(KeyCode.Enter);
        m.Steps(60);
        Assert.True(m.Profile.Coin > 0, $"focus on {focused ?? "nothing"}");
    }
}
