/*
 * Tests adding, refusing, levelling, restoring and removing songs brought in from MIDI and ABC
 * files. A test writes its input with Source, starts a game whose data folder lies under a
 * temporary folder, and brings the file in with Drop or the --import argument. It then compares
 * places that must agree: the rows of the Mine tab, the list in OwnSongs, the settings store and
 * the song folder. A restart is played by disposing the game and starting another on the same
 * store and folder.
 */
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Tests.Songs;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Lobby;

/// <summary>The player's own songs: a dropped file becomes a song of the Mine tab with progress of its own, kept in the data folder.</summary>
public sealed class OwnSongTests : IDisposable
{
    private const string Abc = "X:1\nT:Evening Air\nC:A. Player\nM:4/4\nL:1/8\nK:G\n\"G\"GABc d2 B2|\"C\"c2 e2 \"D7\"d2 A2|\"G\"B2 G2 \"D7\"A2 F2|\"G\"G6 z2|]\n";

    /// <summary>
    /// The test framework builds a new instance for every test, so each has a folder of its own
    /// that Dispose can delete whole.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-own-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string MineFolder => Path.Combine(Data, OwnSongs.FolderName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Source(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// 64 notes of 0.5 and 16 of 2.0 both come to 32, so the two note tracks end together. The text
    /// event supplies the title the tests look for, and no composer is set.
    /// </summary>
    private static byte[] Midi() => new MidiBuilder(ticksPerBeat: 96)
        .Track(t => t.Text(0x03, "Little March").Tempo(0, 110))
        .Track(t => t.Notes(Enumerable.Range(0, 64).Select(i => (64 + i % 8, i * 0.5, 0.5))))
        .Track(t => t.Notes(Enumerable.Range(0, 16).Select(i => (43 + i % 3, i * 2.0, 2.0)), channel: 1))
        .Build();

    private static void Drop(FrameHost game, params string[] paths)
    {
        game.World.NotifyFilesDropped(paths);
        // Both flags are needed: a file that has been read but whose outcome still waits has not
        // reached the lobby yet. The step after this lets lists and dialogs catch up before a test
        // reads them.
        Assert.True(game.StepUntilReal(() => !OwnSongImport.Inst.IsBusy && !OwnSongImport.Inst.HasWaitingOutcome), "the import did not finish");
        game.Host.Step();
    }

    private static UILobby Lobby(FrameHost game) => game.World.FindActive<UILobby>()!;

    [Fact]
    public void DroppedMidiAndAbcFilesBecomeSongsOfTheMineTabWithProgressKeptAcrossARestart()
    {
        var midi = Source("march.mid", Midi());
        var abc = Source("evening.abc", System.Text.Encoding.UTF8.GetBytes(Abc));
        Music song;
        using (var store = SqliteSettingsStore.OpenInFolder(Directory.CreateDirectory(Data).FullName))
        {
            // Declared inside the store's block, the game is disposed before the store it writes
            // to, and the store is closed before it is opened again for the restart.
            using var game = LobbyGame.Start(store, dataFolder: Data);
            Drop(game, midi, abc);

            // The MIDI file names no composer, so its row shows the file name there; the ABC file
            // gives one in its C: line.
            Assert.Equal(new[] { ("Little March", "march.mid"), ("Evening Air", "A. Player") },
                Lobby(game).MineList.Rows.Select(r => (r.musicTitle.Text, r.musicComposer.Text)));
            Assert.Equal(TabMenu.Mine, Lobby(game).CurrentTab);
            // Two files came in one drop, and the toast names the second.
            Assert.Equal("\u201CEvening Air\u201D is now in Mine.", UIManager.Inst.toast!.Text);
            Assert.All(Lobby(game).MineList.Rows, r => Assert.True(r.BtnRemove.ActiveSelf && !r.ToggleLike.ActiveSelf && !r.LockBadge.ActiveSelf));

            // The song plays through the game scene, and the end of the game keeps its best.
            var row = Lobby(game).MineList.Rows.First();
            song = row.music!;
            LobbyGame.Press(game, row.BtnPlay);
            game.StepUntilScene(SceneType.Game);
            // The result is recorded directly instead of playing to the end. The total score stays
            // 0 because an own song's score does not count towards it.
            RunResultBookkeeping.Record(game.World, song, tier: 1, score: 57, jewelCount: 0, normalMode: true);
            Assert.Equal(0, SongData.Inst.GetTotalScore());
        }

        using (var store = SqliteSettingsStore.OpenInFolder(Data))
        {
            using var game = LobbyGame.Start(store, dataFolder: Data);
            var kept = OwnSongs.Inst.Songs;
            Assert.Equal(new[] { "Little March", "Evening Air" }, kept.Select(s => s.musicTitle));
            Assert.Equal((1, 57, 1), (kept[0].Tier, kept[0].HighestScore, kept[0].playCount));
            // The tier came back from the own song's entry; the array that holds the catalogue's
            // tiers was not written.
            Assert.Empty(store.GetIntArray(SongData.KEY_LIST_TIER));
            Lobby(game).SelectTab(TabMenu.Mine);
            game.Host.Step();
            // Tiers count from 0, so tier 1 shows two stars. The tab is chosen by hand after a
            // restart, while a drop brings it up by itself.
            Assert.Equal("**.", Lobby(game).MineList.Rows.First().TierIconsText);
            Assert.Equal(2, Directory.GetFiles(MineFolder).Length);
        }
    }

    /// <summary>
    /// The cases fail for different reasons: a MIDI file short of its last 40 bytes, text in
    /// neither format, and a readable tune whose single bar is a rest.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedFiles => new()
    {
        { "cut.mid", Midi()[..^40], "jp:MINE_PROBLEM_TRUNCATED" },
        { "notes.txt", "not music at all"u8.ToArray(), "jp:MINE_PROBLEM_NOT_MUSIC" },
        { "empty.abc", "X:1\nK:C\nz8|]\n"u8.ToArray(), "jp:MINE_PROBLEM_NO_NOTES" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void AFileThatCannotBeASongIsRefusedInThePlayersLanguageAndNothingIsWritten(string name, byte[] bytes, string reason)
    {
        var store = new MemorySettingsStore();
        using var game = LobbyGame.Start(store, dataFolder: Data, args: ["--lang", "ja"], assets: a => LangFixture.Write(a, "MINE_PROBLEM_TRUNCATED", "MINE_PROBLEM_NOT_MUSIC", "MINE_PROBLEM_NO_NOTES"));
        Drop(game, Source(name, bytes));

        var dialog = game.Popups.Current<UIPopupOwnSongProblem>();
        Assert.NotNull(dialog);
        Assert.Equal(name + " could not be added. " + reason, dialog.Message);
        Assert.Empty(OwnSongs.Inst.Songs);
        Assert.False(store.HasKey(OwnSongs.KEY_MINE_SONGS));
        // The folder may exist as long as it is empty. The && keeps a missing folder from being
        // listed, which would throw.
        Assert.False(Directory.Exists(MineFolder) && Directory.EnumerateFileSystemEntries(MineFolder).Any());
    }

    [Fact]
    public void AnOwnSongIsLevelledLikeTheCatalogueFromTheGamesOwnClips()
    {
        // The import and SongLevel.Estimate have to hear the same clips for their gains to match,
        // so the game's asset folder is filled with copies from the folder that Estimate reads.
        var sounds = Path.Combine(Keyfall.Tools.Songs.ImportAllCommand.FindRoot(), "assets", "sounds");
        var store = new MemorySettingsStore();
        using var game = LobbyGame.Start(store, dataFolder: Data, assets: a =>
        {
            Directory.CreateDirectory(Path.Combine(a.Folder, "sounds"));
            foreach (var clip in Directory.GetFiles(sounds, "*.ogg"))
            {
                File.Copy(clip, Path.Combine(a.Folder, "sounds", Path.GetFileName(clip)));
            }
        });
        Drop(game, Source("evening.abc", System.Text.Encoding.UTF8.GetBytes(Abc)));

        var stored = File.ReadAllText(Assert.Single(Directory.GetFiles(MineFolder)));
        var chart = ChartBuilder.Build(stored, new SeededRandom(1), Array.Empty<int>());
        // A plain tune on the shaped clips is louder than the catalogue's -17 LUFS, so its notes come down.
        Assert.InRange(chart.NoteGainDb, -9, -1);
        Assert.Equal(SongLevel.Estimate(chart, sounds), chart.NoteGainDb);

        // Without clips to hear there is nothing to level by: the song is kept as it was arranged.
        var unheard = OwnSongImport.Read(Source("again.abc", System.Text.Encoding.UTF8.GetBytes(Abc)), Path.Combine(_folder, "no-sounds"));
        // The no-sounds folder is never created, yet reading still gives a song; its text just has
        // no gain entry.
        Assert.DoesNotContain("\"gain\"", unheard.Song!.SongFile);
    }

    [Fact]
    public void ASongIsRemovedOnlyWhenThePlayerSaysSoAndStaysRemoved()
    {
        var store = new MemorySettingsStore();
        using (var game = LobbyGame.Start(store, dataFolder: Data, args: ["--import", Source("march.mid", Midi())]))
        {
            // A file from the command line is not passed through Drop, so the wait is for the song
            // itself to appear.
            Assert.True(game.StepUntilReal(() => OwnSongs.Inst.Songs.Count == 1), "the --import file was not added");
            game.Host.Step();
            var row = Lobby(game).MineList.Rows.Single();

            LobbyGame.Press(game, row.BtnRemove);
            Assert.Equal("Remove \u201CLittle March\u201D from Mine? Its stars and best score go with it.", game.Popups.Current<UIPopupOwnSongRemove>()!.Message);
            // Closing the dialog means no: the song must still be there a frame later.
            game.Popups.Current<UIPopupOwnSongRemove>()!.OnEventClose();
            game.Host.Step();
            Assert.Single(OwnSongs.Inst.Songs);

            LobbyGame.Press(game, Lobby(game).MineList.Rows.Single().BtnRemove);
            game.Popups.Current<UIPopupOwnSongRemove>()!.OnEventOK();
            game.Host.Step();
            Assert.Empty(OwnSongs.Inst.Songs);
            Assert.Empty(Lobby(game).MineList.Rows);
            Assert.Empty(Directory.GetFiles(MineFolder));
        }
        // With the same store and data folder, a removal that had not been saved would show up
        // here as a returned song.
        using (LobbyGame.Start(store, dataFolder: Data))
        {
            Assert.Empty(OwnSongs.Inst.Songs);
        }
    }

    [Fact]
    public void AStoredListIsCheckedEntryByEntryAndStrayFilesAreCleared()
    {
        // Files and list are put in place before the start, when they are checked against each
        // other. Neither song-9.json nor song-3.json.tmp belongs to a listed song, so both are
        // deleted.
        Directory.CreateDirectory(MineFolder);
        File.WriteAllText(Path.Combine(MineFolder, "song-2.json"), File.ReadAllText(Fixtures.FixtureFiles.PathOf("short-song.json")));
        File.WriteAllText(Path.Combine(MineFolder, "song-9.json"), "{}");
        File.WriteAllText(Path.Combine(MineFolder, "song-3.json.tmp"), "half");
        var store = new MemorySettingsStore();
        store.SetString(OwnSongs.KEY_MINE_SONGS, """
            [{"id":2,"title":"Kept\u0007 Tune","composer":7,"score":-5,"tier":99,"plays":3},
             {"id":2,"title":"Twice"}, {"id":"x"}, 5, {"id":4,"title":"No file"}]
            """);

        using var game = LobbyGame.Start(store, dataFolder: Data);

        var song = Assert.Single(OwnSongs.Inst.Songs);
        // The kept entry is mended field by field: the control character is dropped, the numeric
        // composer becomes empty, score -5 rises to 0, tier 99 comes down to 5, and plays stays 3.
        Assert.Equal(("Kept Tune", "", 0, 5, 3), (song.musicTitle, song.musicComposer, song.HighestScore, song.Tier, song.playCount));
        Assert.Equal(new[] { "song-2.json" }, Directory.GetFiles(MineFolder).Select(Path.GetFileName));
    }
}
