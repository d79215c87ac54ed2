/*
 * Checks the gentle-flash, high-contrast and window-size options by their visible or stored
 * effect. Run writes the first two into the world's settings while the game is being prepared, and
 * Drawn then picks nodes by name out of the frame last rendered. A test must therefore step the
 * host before it looks at the drawing. The window-size test works in the lobby instead, through
 * the options popup and the settings store it writes to.
 */
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Game;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Game;

/// <summary>The comfort options, judged by what the game draws.</summary>
public sealed class ComfortTests
{
    /// <summary>
    /// Frames last 0.02 seconds, so 50 of them make a second, which fixes the meaning of the frame
    /// counts below.
    /// </summary>
    private static GameRun Run(bool gentle = false, bool contrast = false) => GameRun.Start(frameSeconds: 0.02f, prepare: world =>
    {
        world.Settings.SetBool(ComfortSettings.KEY_GENTLE_FLASHES, gentle);
        world.Settings.SetBool(ComfortSettings.KEY_HIGH_CONTRAST, contrast);
    });

    private static IEnumerable<DrawRecord> Drawn(GameRun run, string name) => run.Host.Renderer.Frame.Where(d => d.Node.Name == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HighContrastDrawsPlainBlackTilesOnAWhiteBoard(bool contrast)
    {
        using var run = Run(contrast: contrast);
        run.PressStart();
        run.Host.StepFrames(5);

        // Empty lanes have a tileImage too, so only images whose parent is a target tile are kept.
        var tiles = Drawn(run, "tileImage").Where(d => d.Node.Parent is Tile { isTargetTile: true }).ToList();
        var board = Drawn(run, "ImgBG").Single();
        Assert.NotEmpty(tiles);
        if (contrast)
        {
            // High contrast means no picture at all: the sprite is null, and the image is filled
            // with its fallback colour.
            Assert.All(tiles, d => Assert.Equal((null, GameLook.HighContrastTile), (d.Sprite, ((Image)d.Node).FallbackColor)));
            Assert.Equal((null, GameLook.HighContrastBoard), (board.Sprite, ((Image)board.Node).FallbackColor));
            Assert.All(Drawn(run, "LaneDivider1"), d => Assert.Null(d.Sprite));
        }
        else
        {
            Assert.All(tiles, d => Assert.NotNull(d.Sprite));
            Assert.NotNull(board.Sprite);
        }
    }

    /// <summary>In how many of the frames after a missed row its failed tile is drawn, out of how many.</summary>
    private static (int Shown, int Frames) FailedTileFrames(bool gentle)
    {
        using var run = Run(gentle: gentle);
        run.PressStart();
        var missed = run.Target(0);
        Assert.True(run.Host.StepUntil(() => run.Game.FailCount > 0, 10));
        var shown = 0;
        // 80 frames of 0.02 seconds cover 1.6 seconds, which ends before the continue dialog opens
        // two seconds after the failure.
        for (var frame = 0; frame < 80; frame++)
        {
            run.Host.Step();
            // Adds 1 for a frame in which the missed tile's image is drawn and 0 for one in which
            // it is hidden.
            shown += run.Host.Renderer.Frame.Count(d => d.Node.Parent == missed && d.Node.Name == "tileImage");
        }
        return (shown, 80);
    }

    [Fact]
    public void GentleFlashesKeepAFailedTileLitInsteadOfBlinking()
    {
        var blinking = FailedTileFrames(gentle: false);
        var gentle = FailedTileFrames(gentle: true);

        // A blinking tile is drawn in some frames and missing from others, so a quarter to three
        // quarters of the 80 is accepted. The gentle tile must be drawn in all 80.
        Assert.InRange(blinking.Shown, 20, 60);
        Assert.Equal(gentle.Frames, gentle.Shown);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, GameHud.GentleGlow)]
    public void GentleFlashesSoftenTheTierGlow(bool gentle, float glow)
    {
        using var run = Run(gentle: gentle);
        // The tier effect is started directly as a routine, so no song has to be played up to a
        // tier.
        run.Game.StartRoutine(run.Game.Hud.EffectUpgradeTier(0, run.Game, christmas: false));
        run.Host.StepFrames(3);

        var star = Assert.Single(Drawn(run, "EffStarOn"));
        Assert.Equal(glow, star.Color.A, 0.01f);
    }

    [Fact]
    public void TheWindowSizeOptionAsksTheWindowAndIsKept()
    {
        var store = new MemorySettingsStore();
        using var game = LobbyGame.Start(store);
        var asked = new List<float>();
        game.World.WindowScaleRequested += asked.Add;
        game.Popups.Open(PopupType.PopupOption);
        game.Host.Step();
        var options = game.Popups.Current<PopupOption>()!;

        // The row lies below the dialog's fold: the list is scrolled, so the button is pressed as a click.
        ((Button)options.WindowSize.Control).Click();
        ((Button)options.WindowSize.Control).Click();

        // Each click asks for the next size, 1.25 and then 1.5. The choice is stored as a whole
        // percentage, 150.
        Assert.Equal(new[] { 1.25f, 1.5f }, asked);
        Assert.Equal(150, ComfortSettings.StoredWindowScale(store));
        Assert.Equal("150%", ((Label)options.WindowSize.Control.FindChild("Text")!).Text);
        // 333 is not a size on offer, so reading it back gives the default of 100 percent.
        store.SetInt(ComfortSettings.KEY_WINDOW_SCALE, 333);
        Assert.Equal(100, ComfortSettings.StoredWindowScale(store));
    }
}
