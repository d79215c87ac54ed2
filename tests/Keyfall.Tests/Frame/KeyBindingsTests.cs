/*
 * Tests key bindings from the options page down to play. Most tests start a lobby on a memory
 * store, open the key page with OpenKeyPage and change keys with Rebind, then look at
 * KeyBindings.Inst and at the store. Handing the same store to a second game stands for a restart.
 * The last test skips the page and binds through TryBind, then plays rows with the new keys.
 */
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Lobby;
using Keyfall.Tests.Game;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

/// <summary>The player's own keys: bound on the options' key page, stored, refused when they clash, and honoured by the game.</summary>
public sealed class KeyBindingsTests
{
    private static KeyBindingsPage OpenKeyPage(FrameHost game)
    {
        game.Popups.Open(PopupType.PopupOption);
        game.Host.Step();
        var options = game.Popups.Current<PopupOption>()!;
        // The page is reached through the "Keys" row's control, as the dialog offers it, so this
        // link is tested along the way.
        LobbyGame.Press(game, options.Rows.OfType<OptionRow>().Single(r => r.Name == "Keys").Control);
        Assert.True(options.KeyPage.ActiveInHierarchy);
        return options.KeyPage;
    }

    /// <summary>Clicks a key's button on the page and presses the new key, as a player would.</summary>
    private static void Rebind(FrameHost game, KeyBindingsPage page, KeyAction action, int slot, Key key)
    {
        // The button press makes the page wait for a key, so it has to come before the key itself;
        // the frames after it let the page take the key in.
        LobbyGame.Press(game, page.KeyButton(action, slot));
        game.Host.Press(key);
        game.Host.StepFrames(2);
    }

    [Fact]
    public void KeysReboundOnThePageAreStoredAndComeBackAfterARestart()
    {
        // The store outlives both games; the first is disposed before the second starts, so the
        // keys can come back through the store alone.
        var store = new MemorySettingsStore();
        using (var game = LobbyGame.Start(store))
        {
            var page = OpenKeyPage(game);
            Rebind(game, page, KeyAction.Lane1, 0, Key.A);
            Rebind(game, page, KeyAction.Pause, 1, Key.Tab);
            Assert.Equal("", page.Message);
            Assert.Equal("A", ((Label)page.KeyButton(KeyAction.Lane1, 0).FindChild("Text")!).Text);

            // Escape while the page waits only stops waiting: the page and the dialog stay open.
            LobbyGame.Press(game, page.KeyButton(KeyAction.Lane2, 0));
            game.Host.Press(Key.Escape);
            game.Host.StepFrames(2);
            Assert.True(page.ActiveInHierarchy);
            Assert.Equal(Key.F, KeyBindings.Inst.Get(KeyAction.Lane2, 0));
        }
        using (LobbyGame.Start(store))
        {
            var keys = KeyBindings.Inst;
            Assert.Equal((Key.A, Key.Tab, Key.F), (keys.Get(KeyAction.Lane1, 0), keys.Get(KeyAction.Pause, 1), keys.Get(KeyAction.Lane2, 0)));
            // Lanes count from 0, so Lane1 is 0. D was its default key and belongs to no lane once
            // A has replaced it, which LaneOf reports as -1.
            Assert.Equal(0, keys.LaneOf(Key.A));
            Assert.Equal(-1, keys.LaneOf(Key.D));
        }
    }

    [Theory]
    [InlineData(Key.K, "K is already the key for Lane 4.")]
    [InlineData(Key.Space, "Space is already the key for Start.")]
    [InlineData(Key.F11, "F11 belongs to the window (full screen and developer options).")]
    public void AKeyThatClashesIsRefusedAndSaysWhy(Key key, string message)
    {
        var store = new MemorySettingsStore();
        using var game = LobbyGame.Start(store);
        var page = OpenKeyPage(game);

        Rebind(game, page, KeyAction.Lane1, 0, key);

        Assert.Equal(message, page.Message);
        Assert.Equal(Key.D, KeyBindings.Inst.Get(KeyAction.Lane1, 0));
        // A refused key is not written: the store has no entry at all, as nothing else was bound
        // in this game.
        Assert.False(store.HasKey(KeyBindings.KEY_KEY_BINDINGS));
    }

    [Fact]
    public void ResetBringsBackTheDefaultsAndAnUnusableStoredListIsNotUsed()
    {
        var store = new MemorySettingsStore();
        // Two uses with one key: the whole list is refused.
        store.SetIntArray(KeyBindings.KEY_KEY_BINDINGS, [(int)Key.A, (int)Key.A, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        using var game = LobbyGame.Start(store);
        Assert.Equal(Key.D, KeyBindings.Inst.Get(KeyAction.Lane1, 0));

        var page = OpenKeyPage(game);
        // Moves Lane3 off its default first, so that the reset has something to undo.
        Rebind(game, page, KeyAction.Lane3, 0, Key.L);
        LobbyGame.Press(game, page.FindChild("BtnReset")!);

        // Reset writes the full default list to the store instead of removing the entry.
        Assert.Equal(KeyBindings.Defaults.Select(k => (int)k), store.GetIntArray(KeyBindings.KEY_KEY_BINDINGS));
        Assert.Equal(2, KeyBindings.Inst.LaneOf(Key.J));
    }

    [Fact]
    public void TheGamePlaysWithTheBoundKeysAndTheTutorialShowsThem()
    {
        using var run = GameRun.Start();
        var keys = KeyBindings.Inst;
        Key[] lanes = [Key.Q, Key.W, Key.O, Key.P];
        // P is held by Pause, so the bind fails and names the holder as action and slot. Pause has
        // to move to Z before Lane4 can take P in the loop below.
        Assert.False(keys.TryBind(KeyAction.Lane4, 0, Key.P, out var taken));
        Assert.Equal((KeyAction.Pause, 0), taken);
        Assert.True(keys.TryBind(KeyAction.Pause, 0, Key.Z, out _));
        for (var lane = 0; lane < 4; lane++)
        {
            // Adding the lane number to Lane1 relies on the four lane actions having consecutive
            // values.
            Assert.True(keys.TryBind(KeyAction.Lane1 + lane, 0, lanes[lane], out _));
        }

        run.Host.Press(Key.Enter);
        run.Host.Step();
        Assert.True(run.Game.isPlaying);
        for (var row = 0; row < 3; row++)
        {
            var lane = run.Row(row).tiles.FindIndex(t => t.isTargetTile);
            // The old key of the lane does nothing now; the new one plays it.
            run.Host.Press(new[] { Key.D, Key.F, Key.J, Key.K }[lane]);
            run.Host.Step();
            // clearRow counts the rows cleared so far, so it still equals the current row after
            // the old key and goes up with the new one.
            Assert.Equal(row, run.Game.clearRow);
            run.Host.Press(lanes[lane]);
            run.Host.Step();
        }
        // Three rows cleared without a fail also shows that the old keys were ignored and not
        // counted as wrong taps.
        Assert.Equal((3, 0), (run.Game.clearRow, run.Game.FailCount));

        // The picture is given no keys, so its captions must come from the current bindings.
        Assert.Equal(new[] { "Q", "W", "O", "P" }, new TutorialPicture("Step", "", "", holdAndFail: false).KeyCaps);
    }
}
