/*
 * Checks the daily bonus of PlayerDataManager: two payments a day, first the free one of 10
 * jewels, then the video one of 20. The rest of the day's bonuses and the moment of the last one
 * are kept in the settings, and a change of calendar day refills them. ProgressWorld supplies a
 * clock the tests can move and a restart that keeps the settings.
 */
using Keyfall.Progress;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Progress;

public class DailyBonusTests
{
    [Fact]
    public void Two_bonuses_a_day_free_first_then_video_then_none()
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        var player = PlayerDataManager.Inst;
        Assert.Equal(2, player.GetDailyBonusRemainCount());
        Assert.Equal(10, player.NextDailyBonusJewelCount());
        Assert.True(player.RecvDailyBonus());
        Assert.Equal(35, player.JewelCount);
        Assert.Equal(1, world.Settings.GetInt("RemainDailyBonus"));
        Assert.Equal("2026-07-01 12:00:00", world.Settings.GetString("LastDailyBonus"));

        world.Clock.Advance(TimeSpan.FromHours(1));
        // The restart replaces the running state, so the manager is fetched again; the remaining
        // count has to come from the settings.
        world.Restart();
        player = PlayerDataManager.Inst;
        Assert.Equal(1, player.GetDailyBonusRemainCount());
        Assert.Equal(20, player.NextDailyBonusJewelCount());
        Assert.True(player.RecvDailyBonus());
        Assert.Equal(55, player.JewelCount);
        Assert.Equal(0, player.GetDailyBonusRemainCount());
        // With none left the call returns false and pays nothing: the balance stays at 25 + 10 +
        // 20 = 55.
        Assert.False(player.RecvDailyBonus());
        Assert.Equal(55, player.JewelCount);
        Assert.Equal(0, world.Settings.GetInt("RemainDailyBonus"));
        Assert.All(world.Events("JEWEL_EARNED"), e => Assert.Equal("Daily Bonus", e.GetProperty("parameters").GetProperty("EARNED_BY").GetString()));
    }

    [Fact]
    public void After_midnight_the_day_starts_again_with_the_free_bonus_whatever_was_left()
    {
        // One second before midnight, so the next step shows that the calendar day counts and not
        // 24 hours passed.
        using var world = new ProgressWorld(now: new DateTime(2026, 7, 1, 23, 59, 59));
        var player = PlayerDataManager.Inst;
        player.RecvDailyBonus();
        world.Clock.Now = new DateTime(2026, 7, 2, 0, 0, 0);
        // Merely asking for the count refills it and stores the 2, although one bonus was still
        // unused; it is not carried over to make 3.
        Assert.Equal(2, player.GetDailyBonusRemainCount());
        Assert.Equal(2, world.Settings.GetInt("RemainDailyBonus"));
        Assert.Equal(10, player.NextDailyBonusJewelCount());
    }

    [Fact]
    public void Paying_without_asking_first_still_follows_the_day()
    {
        using var world = new ProgressWorld();
        var player = PlayerDataManager.Inst;
        player.RecvDailyBonus();
        player.RecvDailyBonus();
        // Nobody asks for the remaining count after the day has passed, so the payment itself has
        // to notice the new day. It pays the free 10 again, not the 20 of a second bonus.
        world.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(player.RecvDailyBonus());
        Assert.Equal(25 + 10 + 20 + 10, player.JewelCount);
        Assert.Equal(1, world.Settings.GetInt("RemainDailyBonus"));
    }

    [Theory]
    [InlineData("2026-07-05 08:00:00", 0)]
    [InlineData("not a date", 2)]
    [InlineData("", 2)]
    public void Stored_moment_in_the_future_gives_no_new_day_and_an_unreadable_one_counts_as_yesterday(string stored, int remain)
    {
        using var world = new ProgressWorld();
        // The stored count is 0 in each row, so a result of 2 can only come from a refill. A later
        // moment than the clock's gives none, which keeps a clock set back from yielding extra
        // bonuses.
        world.Settings.SetString("LastDailyBonus", stored);
        world.Settings.SetInt("RemainDailyBonus", 0);
        Assert.Equal(remain, PlayerDataManager.Inst.GetDailyBonusRemainCount());
    }
}
