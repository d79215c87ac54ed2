using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

/// <summary>The options dialog, used as a player uses it: the sound switch, the two levels and the language page.</summary>
public sealed class OptionsDialogTests
{
    private static PopupOption Open(FrameHost game)
    {
        LobbyGame.Press(game, UITopMenu.Inst.ButtonOption);
        game.Host.StepSeconds(0.5);
        return Assert.IsType<PopupOption>(game.Popups.CurrentPopup);
    }

    private static Node Row(PopupOption options, string name) => options.Rows.First(r => r.Name == name);

    [Fact]
    public void The_settings_show_whole_or_plainly_scroll_in_a_panel_that_fits_the_window_and_ends_under_its_list()
    {
        using var game = LobbyGame.Start(new MemorySettingsStore());
        var options = Open(game);
        var list = options.Panel.Children.OfType<ScrollView>().Single().CanvasRect;
        var panel = options.Panel.CanvasRect;
        var window = game.World.Root.CanvasRect;
        Assert.True(panel.Bottom >= window.Bottom && panel.Top <= window.Top, $"panel {panel} outside the window {window}");
        // A setting the list's edge cuts shows at least half of itself: a sliver would look like a fault, not a list that scrolls on.
        foreach (var row in options.Rows)
        {
            var rect = row.CanvasRect;
            var shown = Math.Clamp(MathF.Min(rect.Top, list.Top) - MathF.Max(rect.Bottom, list.Bottom), 0f, rect.Height);
            Assert.True(shown == 0f || shown >= rect.Height / 2f - 0.5f, $"{row.Name} {rect} shows {shown} in the list {list}");
        }
        // Without policy pages there are no links, so no blank band under the settings either.
        Assert.InRange(list.Bottom - panel.Bottom, 0f, 80f);
    }

    [Fact]
    public void The_sound_switch_is_the_top_menus_switch_and_the_levels_are_heard_and_kept()
    {
        var store = new MemorySettingsStore();
        using (var game = LobbyGame.Start(store))
        {
            var options = Open(game);
            LobbyGame.Press(game, ((OptionRow)Row(options, "Sound")).Control);
            Assert.False(PlayerDataManager.Inst.IsOnSoundEffect);
            Assert.False(game.World.Sound.EffectsOn);
            Assert.False(UITopMenu.Inst.toggleSound.IsOn);
            LobbyGame.Press(game, ((OptionRow)Row(options, "Sound")).Control);
            Assert.True(game.World.Sound.EffectsOn);

            // A touch a fifth of the way along the piano's track, and at the very start of the effects' track.
            var piano = (Slider)((OptionRow)Row(options, "Piano")).Control;
            var track = piano.CanvasRect;
            game.Host.Tap(new System.Numerics.Vector2(track.Left + track.Width * 0.2f, track.Center.Y));
            game.Host.Step();
            var effects = (Slider)((OptionRow)Row(options, "Effects")).Control;
            game.Host.Tap(new System.Numerics.Vector2(effects.CanvasRect.Left + 1f, effects.CanvasRect.Center.Y));
            game.Host.Step();
            Assert.Equal(0.2f, piano.Value, 3);
            Assert.Equal(0f, effects.Value);
            Assert.Equal(20, store.GetInt(SoundLevels.KEY_PIANO_VOLUME, -1));
            Assert.Equal(0, store.GetInt(SoundLevels.KEY_EFFECTS_VOLUME, -1));

            var clip = SoundSFX.ClipName(SFXIndex.Click)!;
            var before = game.Host.Sound.PlayedAtVolume.Count;
            Assert.True(game.World.Sound.PlayNote(clip, 0.5f));
            Assert.False(game.World.Sound.Play(clip));
            Assert.Equal(0.1f, Assert.Single(game.Host.Sound.PlayedAtVolume.Skip(before)).Volume, 3);
        }

        // The next start plays at the stored levels.
        using var again = LobbyGame.Start(store);
        Assert.Equal(0.2f, again.World.Sound.PianoVolume, 3);
        Assert.Equal(0f, again.World.Sound.EffectsVolume);
        Assert.Equal(0.2f, ((Slider)((OptionRow)Row(Open(again), "Piano")).Control).Value, 3);
    }

    [Fact]
    public void Choosing_another_language_stores_it_and_starts_the_game_again_in_it()
    {
        var store = new MemorySettingsStore();
        using (var game = LobbyGame.Start(store))
        {
            var restarts = 0;
            game.World.RestartRequested += () => restarts++;
            var options = Open(game);
            LobbyGame.Press(game, ((OptionRow)Row(options, "Language")).Control);
            Assert.True(options.Languages.ActiveInHierarchy);

            // The language in use only closes the page; the back key leaves the page before the dialog.
            LobbyGame.Press(game, options.Languages.FindChild("Lang_en")!);
            Assert.Equal(0, restarts);
            Assert.False(options.Languages.ActiveInHierarchy);
            LobbyGame.Press(game, ((OptionRow)Row(options, "Language")).Control);
            game.Host.Press(Key.Escape);
            game.Host.Step();
            Assert.False(options.Languages.ActiveInHierarchy);
            Assert.Same(options, game.Popups.CurrentPopup);

            LobbyGame.Press(game, ((OptionRow)Row(options, "Language")).Control);
            LobbyGame.Press(game, options.Languages.FindChild("Lang_ru")!);
            Assert.Equal(1, restarts);
            Assert.Equal("ru", store.GetString(GameLanguage.KEY_LANGUAGE, ""));
        }

        using var again = LobbyGame.Start(store);
        Assert.Equal(SystemLanguage.Russian, LocalizingStringManager.Inst.Language);
    }
}
