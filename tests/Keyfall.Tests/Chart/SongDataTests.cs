/*
 * Tests how the song catalogue joins three sources: the list of song files, the table of prices
 * and locks, and the progress arrays in the settings store. Catalogue sets up a new host and
 * builds the shared SongData instance from generated files and rows. Progress is stored as one
 * array per kind, with song n at position n - 1, so tests reopen a catalogue by passing the same
 * store again. The later cases make the table, the store and the song list differ in length and
 * check that no stored progress is lost.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Tests.Game;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Chart;

public sealed class SongDataTests
{
    /// <summary>
    /// Without a store the catalogue starts with no progress. tableRows makes the table shorter
    /// than the file list, and christmas sets the clock inside the Christmas songs' period.
    /// </summary>
    private static SongData Catalogue(int songs, MemorySettingsStore? store = null, int? tableRows = null, bool christmas = false)
    {
        var now = christmas ? new DateTime(2026, 12, 20, 12, 0, 0) : new DateTime(2026, 7, 1, 12, 0, 0);
        // Created only for its effect: it puts the store and clock in place, so it must come
        // before the catalogue is fetched and built.
        _ = new HeadlessHost(settings: store ?? new MemorySettingsStore(), clock: new ManualClock(now));
        var sheet = new SongSheet();
        for (var k = 0; k < (tableRows ?? songs); k++)
        {
            // Row k describes song k + 1. Even-numbered songs are locked, and song 2 gets price
            // 10, tag 1 and open step 1, the values checked below.
            sheet.dataArray.Add(new SongSheetData { index = k + 1, price = 10 * k, locked = k % 2, tag = k % 3, stepopen = k == 1 ? 1 : 0 });
        }
        var files = Enumerable.Range(1, songs).Select(i => $"songs/{i:000}-song.json").ToList();
        var catalogue = SongData.Inst;
        catalogue.Build(files, sheet);
        return catalogue;
    }

    [Fact]
    public void WithoutStoredProgressEverySongHasItsDefaultsAndTheTablesData()
    {
        var catalogue = Catalogue(3);

        Assert.Equal(new[] { 1, 2, 3 }, catalogue.listMusic.Select(m => m.index));
        Assert.All(catalogue.listMusic, m => Assert.Equal((0, -1, false, 0, MusicLockType.Free), (m.HighestScore, m.Tier, m.IsLike, m.playCount, m.LockType)));
        Assert.Equal(new[] { false, true, false }, catalogue.listMusic.Select(m => m.IsLocked));
        Assert.Equal((10, 1, 1), (catalogue.dicMusic[2].price, catalogue.dicMusic[2].Tag, catalogue.dicMusic[2].stepOpen));
        Assert.Equal("songs/002-song.json", catalogue.dicMusic[2].musicFile);
        // Outside the Christmas period the list position equals the song number.
        Assert.Equal(new[] { 1, 2, 3 }, catalogue.listMusic.Select(m => m.listIndex));
    }

    [Fact]
    public void EachChangeStoresTheWholeArrayOfItsKind()
    {
        var store = new MemorySettingsStore();
        var catalogue = Catalogue(5, store);

        catalogue.SetTier(3, 2);
        catalogue.SetHighestScore(2, 40);
        catalogue.SetLock(2, false);
        catalogue.SetPlayCount(5, 7);
        // The like is set on the song itself, so it needs the separate save call; the setters
        // above store their change at once.
        catalogue.dicMusic[4].IsLike = true;
        catalogue.SaveSongLike();

        Assert.Equal(new[] { -1, -1, 2, -1, -1 }, store.GetIntArray(SongData.KEY_LIST_TIER));
        Assert.Equal(new[] { 0, 40, 0, 0, 0 }, store.GetIntArray(SongData.KEY_LIST_HIGHEST_SCORE));
        // Song 4 is still locked from the table, which shows that the whole array is written and
        // not just the changed song.
        Assert.Equal(new[] { false, false, false, true, false }, store.GetBoolArray(SongData.KEY_LIST_LOCK));
        Assert.Equal(new[] { 0, 0, 0, 0, 7 }, store.GetIntArray(SongData.KEY_LIST_PLAY_COUNT));
        Assert.Equal(new[] { false, false, false, true, false }, store.GetBoolArray(SongData.KEY_LIST_LIKE));

        // A new host with the same store stands for a restart: the values can only come from the
        // stored arrays.
        var reopened = Catalogue(5, store);
        Assert.Equal((2, 40, false, 7, true), (reopened.dicMusic[3].Tier, reopened.dicMusic[2].HighestScore, reopened.dicMusic[2].IsLocked, reopened.dicMusic[5].playCount, reopened.dicMusic[4].IsLike));
    }

    [Fact]
    public void ArraysStoredForASmallerOrLargerCatalogueApplyByPosition()
    {
        var store = new MemorySettingsStore();
        // Two false entries unlock songs 1 and 2, although the table locks song 2. Song 4 lies
        // beyond the array and keeps its table lock.
        store.SetBoolArray(SongData.KEY_LIST_LOCK, new bool[2]);
        store.SetIntArray(SongData.KEY_LIST_TIER, new[] { 4, 5, 3, 2, 1, 0 });

        var catalogue = Catalogue(4, store);

        // Songs added after the array was stored keep their table lock; extra entries apply to no
        // song but are written back as they were.
        Assert.Equal(new[] { false, false, false, true }, catalogue.listMusic.Select(m => m.IsLocked));
        Assert.Equal(new[] { 4, 5, 3, 2 }, catalogue.listMusic.Select(m => m.Tier));
        catalogue.SetTier(1, 5);
        // Six values come back for four songs: the last two, 1 and 0, are carried along unchanged.
        Assert.Equal(new[] { 5, 5, 3, 2, 1, 0 }, store.GetIntArray(SongData.KEY_LIST_TIER));
    }

    [Theory]
    [InlineData(true, new[] { 146, 147, 148, 149, 150, 1, 2 })]
    [InlineData(false, new[] { 1, 2, 146, 147, 148, 149, 150 })]
    public void TheChristmasSongsLeadTheListDuringTheirPeriod(bool christmas, int[] order)
    {
        var catalogue = Catalogue(150, christmas: christmas);

        // The list keeps its own order, so it is sorted by listIndex before the order is compared.
        var sorted = catalogue.listMusic.OrderBy(m => m.listIndex).Select(m => m.index).ToList();

        Assert.Equal(order, sorted.Where(i => i <= 2 || i >= 146));
        // With 146 at -4, the five songs fit into -4 to 0, just ahead of song 1 at 1, and no other
        // song has to move.
        Assert.Equal(christmas ? -4 : 146, catalogue.dicMusic[146].listIndex);
    }

    [Fact]
    public void TheTotalScoreSumsTheBestScores()
    {
        var catalogue = Catalogue(3);
        catalogue.SetHighestScore(1, 10);
        catalogue.SetHighestScore(3, 25);

        // Song 2 was not scored and adds its default of 0: 10 + 0 + 25.
        Assert.Equal(35, catalogue.GetTotalScore());
    }

    [Fact]
    public void ATableShorterThanTheStoredProgressNeverWritesBackFewerEntries()
    {
        var store = new MemorySettingsStore();
        var full = Catalogue(5, store);
        for (var k = 1; k <= 5; k++)
        {
            full.SetHighestScore(k, 100 * k);
            full.SetLock(k, false);
        }

        // The store holds five entries, but only three songs load. Each setter writes its whole
        // array, so songs 4 and 5 would be lost if it were made from the loaded songs alone.
        var shorter = Catalogue(5, store, tableRows: 3);
        shorter.SetHighestScore(1, 150);
        shorter.SetLock(2, true);

        Assert.Equal(new[] { 150, 200, 300, 400, 500 }, store.GetIntArray(SongData.KEY_LIST_HIGHEST_SCORE));
        Assert.Equal(new[] { false, true, false, false, false }, store.GetBoolArray(SongData.KEY_LIST_LOCK));
        // With the full table back, songs 4 and 5 find their scores again.
        var restored = Catalogue(5, store);
        Assert.Equal(new[] { 150, 200, 300, 400, 500 }, restored.listMusic.Select(m => m.HighestScore));
    }

    [Fact]
    public void ATableShorterThanTheSongListLeavesTheRestOutWithAClearError()
    {
        SongData catalogue;
        // The log has to be captured before the catalogue is built, since the error is written
        // during the build.
        using (var log = new LogLines())
        {
            catalogue = Catalogue(5, tableRows: 3);
            Assert.Contains(log.Seen, l => l.Contains("ERROR song table too short") && l.Contains("3 rows for 5 song files"));
        }

        Assert.Equal(3, catalogue.listMusic.Count);
        // Setting a tier for a song that was left out must neither throw nor add the song.
        catalogue.SetTier(5, 1);
        Assert.False(catalogue.dicMusic.ContainsKey(5));
    }
}
