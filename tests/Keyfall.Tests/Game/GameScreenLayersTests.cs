/*
 * Compares positions in the renderer's list of drawn items, where a later entry covers an earlier
 * one. Each test starts a run, brings it to the wanted state and finds entries by node, name,
 * sprite or ancestor row. A search that finds nothing gives -1, which would pass a "drawn before"
 * comparison, so presence is asserted as well.
 */
using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Tests.Game;

/// <summary>What the player sees on top of what: the order in which the game screen is drawn.</summary>
public sealed class GameScreenLayersTests
{
    [Fact]
    public void LaneDividersLieBeneathTheTilesAndTheStartButtons()
    {
        using var run = GameRun.Start();
        var frame = run.Host.Renderer.Frame;
        // The last divider is compared with the first part of any row, which proves the order for
        // all dividers and all rows at once.
        var lastDivider = frame.FindLastIndex(d => d.Node.Name.StartsWith("LaneDivider", StringComparison.Ordinal));
        var firstRowPart = frame.FindIndex(d => InRow(d.Node));

        Assert.True(lastDivider >= 0, "no lane divider was drawn");
        Assert.True(firstRowPart >= 0, "no row was drawn");
        Assert.True(lastDivider < firstRowPart, "a lane divider is drawn over the rows");
        Assert.Contains(frame, d => d.Node.Name == "buttonStartNormal");
    }

    [Fact]
    public void TheStartBandShowsUnderTheButtonsOnlyWhileTheyWait()
    {
        using var run = GameRun.Start();
        var startRow = run.Rows.Single(r => r.HasButton);
        var frame = run.Host.Renderer.Frame;
        var band = frame.FindIndex(d => d.Sprite == "game/start_row");
        Assert.True(band >= 0, "the start row has no band");
        Assert.True(band < frame.FindIndex(d => d.Node == startRow.buttonStartNormal), "the band is drawn over the start button");

        run.PressStart();
        // The click changes the game's state; a further step is needed to draw a frame without the
        // band.
        run.Host.Step();
        Assert.DoesNotContain(run.Host.Renderer.Frame, d => d.Sprite == "game/start_row");
    }

    [Fact]
    public void ATierLightsItsIconOverItsGlowBesideTheUnlitSlots()
    {
        using var run = GameRun.Start();
        run.PressStart();
        // Playing one row past the tier point makes sure that the point's own tile has been
        // touched.
        run.PlayUntilClearRow(FirstTierRow(run) + 1);
        run.Host.Step();
        var frame = run.Host.Renderer.Frame;
        var glow = frame.FindIndex(d => d.Node.Name == "EffStarOn");
        var star = frame.FindIndex(d => d.Node == run.Game.Hud.ObjTierStar[0]);

        // Tiers count from 0, so tier 0 means that the first star is earned.
        Assert.Equal(0, run.Game.tier);
        Assert.True(glow >= 0 && star >= 0, "the first star and its glow are not both drawn");
        Assert.True(glow < star, "the glow is drawn over the star");
        Assert.Equal(3, frame.Count(d => d.Sprite == "ui/star_off"));
        Assert.DoesNotContain(frame, d => d.Sprite == "ui/crown_off");
    }

    private static bool InRow(Node node)
    {
        // Starts at the node itself, so a TileRow counts as being in a row; the root's null parent
        // ends the walk.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n is TileRow)
            {
                return true;
            }
        }
        return false;
    }

    private static int FirstTierRow(GameRun run)
    {
        // The bound turns a song without a tier point into a clear error instead of an endless
        // search.
        for (var row = 0; row < 10_000; row++)
        {
            if (run.Parser.GetUpgradePointOfTier(row))
            {
                return row;
            }
        }
        throw new InvalidOperationException("the fixture song has no tier point");
    }
}
