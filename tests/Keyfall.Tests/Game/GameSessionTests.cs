/*
 * Checks the session's clock, row creation, tempo, tiers and jewels against worked numbers. Short
 * checks press the start button and count frames by hand, while the long ones add an AutoPlayer to
 * the scene and watch the game after each step. The arithmetic rests on a row lasting 30 / tempo
 * seconds and rows lying 285 units apart. The last test measures memory allocated during steady
 * play.
 */
using Keyfall.Engine.Tests;
using Keyfall.Game;

namespace Keyfall.Tests.Game;

public sealed class GameSessionTests
{
    [Theory]
    [InlineData(120f, 0.25f)]
    [InlineData(60f, 0.5f)]
    [InlineData(160f, 0.1875f)]
    public void ARowTakesThirtyOverTheTempoSeconds(float bpm, float seconds)
    {
        using var run = GameRun.Start();

        Assert.Equal(seconds, run.Game.GetDurationOfSingleNote(bpm), 5);
        // 285 is the distance between rows. At tempo 120 the quotient is 285 / 0.25 = 1140, the
        // scroll speed in units a second.
        Assert.Equal(285f / seconds, run.Game.ShowingTimePerTile / run.Game.GetDurationOfSingleNote(bpm), 2);
    }

    [Fact]
    public void TheRunStartsWithTheStartRowAndSixRowsAndCreatesOneRowPerInterval()
    {
        using var run = GameRun.Start();
        var game = run.Game;

        Assert.False(game.isPlaying);
        Assert.Equal(6, game.createdNoteRow);
        // Six rows at 0.25 s each make 1.5 s on the clock before play begins.
        Assert.Equal(1.5f, game.currentTime, 4);
        Assert.Equal(425f, run.Height(run.Row(-1)), 2);
        for (var k = 0; k < 6; k++)
        {
            Assert.Equal(710f + 285f * k, run.Height(run.Row(k)), 2);
        }
        Assert.True(run.Game.Hud.objButtonStartCancel.ActiveSelf);
        Assert.Equal(1, run.Catalogue.dicMusic[1].playCount);
        // Every clip of the song is decoded before the start row shows.
        Assert.All(new[] { "C4", "E4", "G4", "C5", GameManager.FailSound }, clip => Assert.True(run.World.Sound.IsLoaded(clip), clip));

        // Frames that pass while the start row waits must not create rows.
        run.Host.StepFrames(3);
        Assert.Equal(6, game.createdNoteRow);

        run.PressStart();
        Assert.False(run.Game.Hud.objButtonStartCancel.ActiveSelf);
        run.Host.Step();
        // The first playing frame makes a row at once; then one row per 0.25 s, scrolling 1140 units a second.
        Assert.Equal(7, game.createdNoteRow);
        run.Host.StepFrames(15);
        // Sixteen playing frames of 0.05 s are 0.8 s, or 3.2 intervals: one row at once and three
        // more, so 6 + 4 = 10.
        Assert.Equal(10, game.createdNoteRow);
        Assert.Equal(-1710f - 16 * 0.05f * 1140f, game.tileRowContainer.Position.Y, 1);
    }

    [Fact]
    public void TierPointsRaiseTheTempoAtOnceWithoutABurstOfRows()
    {
        using var run = GameRun.Start(frameSeconds: 1f / 60f);
        run.Scene.Add(new AutoPlayer(run.Game));
        var game = run.Game;
        var tempos = new List<float> { game.curBPM };
        var rowsBefore = game.createdNoteRow;
        while (run.Ended == 0 && !game.isBonusPlaying)
        {
            // Measured before the step, in intervals of the tempo then in force, so it can be
            // compared with the clock after a tempo change.
            var rowsDue = game.currentTime / game.IntervalOfCreatingTime;
            run.Host.Step();
            Assert.InRange(game.createdNoteRow - rowsBefore, 0, 1);
            rowsBefore = game.createdNoteRow;
            if (game.curBPM != tempos[^1])
            {
                tempos.Add(game.curBPM);
                // The clock is rescaled with its fraction: as many row intervals in as before the tier point, plus this frame at the new tempo.
                var frameRows = 1f / 60f / (30f / tempos[^1]);
                // At tempo 140 an interval is 30 / 140 = 0.2143 s, so the frame itself adds about
                // 0.078 of a row.
                Assert.Equal(rowsDue + frameRows, game.currentTime / game.IntervalOfCreatingTime, 3);
            }
        }

        Assert.Equal(new[] { 120f, 140f, 160f, 180f }, tempos);
        Assert.Equal(2, game.tier);
        Assert.Equal(3 + 4 + 5, game.savedJewel);
    }

    [Fact]
    public void EndlessPlayStartsAtTheRushTempoAndKeepsCountingTiersWithoutJewelsPastTheLastCrown()
    {
        using var run = GameRun.Start(frameSeconds: 1f / 60f);
        run.Scene.Add(new AutoPlayer(run.Game) { Mode = GameManager.GameMode.Endless });
        var game = run.Game;
        var tempos = new List<float>();
        var crownTwoChecked = false;
        while (game.tier < 7)
        {
            run.Host.Step();
            // Tempos are recorded once play has begun and when they change, so the list holds the
            // starting tempo and then one entry per rise.
            if (game.isPlaying && (tempos.Count == 0 || tempos[^1] != game.curBPM))
            {
                tempos.Add(game.curBPM);
            }
            if (game.tier == 4 && !crownTwoChecked)
            {
                crownTwoChecked = true;
                var hud = game.Hud;
                // Tiers 0 to 2 are the stars and crowns begin at tier 3, so tier 4 shows two
                // crowns and the stars are put away.
                Assert.Equal(new[] { true, true, false }, hud.ObjTierCrown.Select(c => c.ActiveSelf));
                Assert.All(hud.ObjTierStar, star => Assert.False(star.ActiveSelf));
            }
            Assert.True(run.World.Frame.Time < 120, "endless play did not reach tier 7");
        }

        Assert.Equal(new[] { 160f, 170f, 180f, 190f, 200f, 210f, 220f, 230f, 240f }, tempos);
        // Tiers 0 to 2 pay 3 + 4 + 5 = 12 and tiers 3 to 5 the other 15; tiers 6 and 7 pay
        // nothing. Touched bonus tiles add one each.
        Assert.Equal(27 + game.BonusTilesTouched, game.savedJewel);
        Assert.Equal(0, run.Ended);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 0)]
    public void JewelsForATier(int tier, int jewels) => Assert.Equal(jewels, GameManager.GetJewelCountAboutTier(tier));

    [Fact]
    public void SteadyPlayAllocatesNothingPerFrame()
    {
        // Three stars early, then a long stretch of short, long and double tiles at one tempo.
        using var run = GameRun.Start("steady-song.json", frameSeconds: 1f / 60f);
        run.Scene.Add(new AutoPlayer(run.Game));
        // Warm up past the stars and their display, so pools, caches and every tile's lists have grown.
        run.Host.StepSeconds(8);
        Assert.Equal(2, run.Game.tier);
        // Room is reserved up front so that the recorder's own lists do not grow, and allocate,
        // while memory is measured.
        run.Host.Sound.Played.Capacity = 100_000;
        run.Host.Sound.PlayedAtVolume.Capacity = 100_000;
        var allocated = ThreadAllocations.Over(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                // Steps the world directly, which keeps the host's own step out of the
                // measurement.
                run.World.Step(1f / 60f);
            }
        });

        // Without this, a run that had stopped could pass by doing nothing.
        Assert.True(run.Game.isPlaying);
        Assert.Equal(0, allocated);
    }
}
