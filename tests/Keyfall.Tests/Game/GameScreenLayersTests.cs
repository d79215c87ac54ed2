using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Tests.Game;

/// <summary>What the player sees on top of what: the order in which the game screen is drawn.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class GameScreenLayersTests
{
    [Fact]
    public void LaneDividersLieBeneathTheTilesAndTheStartButtons()
    {
        using var run = GameRun.Start();
        var frame = run.Host.Renderer.Frame;
        var lastDivider = frame.FindLastIndex(d => d.Node.Name.StartsWith("LaneDivider", StringComparison.Ordinal));
        var firstRowPart = frame.FindIndex(d => InRow(d.Node));

        Assert.True(lastDivider >= 0, "no lane divider was drawn");
        Assert.True(firstRowPart >= 0, "no row was drawn");
        Assert.True(lastDivider < firstRowPart, "a lane divider is drawn over the rows");
        Assert.Contains(frame, d => d.Node.Name == "buttonStartNormal");
    }

    private static bool InRow(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n is TileRow)
            {
                return true;
            }
        }
        return false;
    }
}
