/*
 * Runs SoundPlayer on files in a temporary folder, with ThreadNotingOutput in place of a real
 * sound device. Player writes the files and builds the player; a test then calls Preload to start
 * decoding and UpdateUntilDecoded to let the player collect the results. Some tests skip that wait
 * on purpose and call Play straight away. The last tests put two or more players on one folder to
 * see when they use the same sample array.
 */
namespace Keyfall.Engine.Tests;

/// <summary>
/// Clips named ahead are decoded on worker threads and handed to the output on the game thread; a play
/// never misses its sound for it, and a clip that will not decode is a silent one, never a crash.
/// </summary>
public sealed class SoundPlayerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-player-").FullName;

    /// <summary>An output that notes which thread made each clip ready.</summary>
    private sealed class ThreadNotingOutput : ISoundOutput
    {
        public readonly List<(string Clip, int Thread)> Prepared = new();
        public readonly List<string> Played = new();
        public readonly List<PcmClip> Clips = new();

        public bool Prepare(PcmClip clip)
        {
            // Noting the caller's thread lets a test tell a hand-over on its own thread from one
            // made by a decoding worker.
            Prepared.Add((clip.Name, Environment.CurrentManagedThreadId));
            Clips.Add(clip);
            return true;
        }

        public void Play(PcmClip clip, float volume) => Played.Add(clip.Name);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private SoundPlayer Player(ThreadNotingOutput output)
    {
        // Both files hold 4000 silent samples, which makes 4000 frames for the mono note and 2000
        // for the stereo other.
        File.WriteAllBytes(Path.Combine(_folder, "note.wav"), SoundDecoderTests.Wav(new short[4000], 1, 4));
        File.WriteAllBytes(Path.Combine(_folder, "other.wav"), SoundDecoderTests.Wav(new short[4000], 2, 4));
        // Vorbis pages that are not: the decoder must fail on a worker without the failure reaching the frame.
        File.WriteAllBytes(Path.Combine(_folder, "broken.ogg"), "OggS\0\u0002garbage that is no vorbis stream at all"u8.ToArray());
        return new SoundPlayer(output, _folder);
    }

    private static void UpdateUntilDecoded(SoundPlayer player)
    {
        // Update has to be called here, on the test's thread, because that is where finished clips
        // are handed to the output. The guard ends the wait after 1000 rounds of at least 2 ms, so
        // a decode that hangs fails the assertion below.
        for (var guard = 0; player.IsDecoding && guard < 1000; guard++)
        {
            Thread.Sleep(2);
            player.Update();
        }
        Assert.False(player.IsDecoding);
    }

    [Fact]
    public void NamedClipsAreReadyAfterAFrameAndMadeReadyOnTheGameThread()
    {
        var output = new ThreadNotingOutput();
        var player = Player(output);

        Assert.True(player.Preload("note"));
        // Preload answers whether there is a file to decode, not whether it will decode: the
        // broken clip gives true and only the missing one false.
        Assert.True(player.Preload("broken"));
        Assert.False(player.Preload("missing"));
        // No Update has run yet, so the clip must still count as pending, even if its worker is
        // already done.
        Assert.True(player.IsDecoding);
        Assert.False(player.IsLoaded("note"));
        UpdateUntilDecoded(player);

        Assert.True(player.IsLoaded("note"));
        Assert.False(player.IsLoaded("broken"));
        // One entry in all: the broken clip never reaches the output, and the thread id is this
        // test's own.
        Assert.Equal(new[] { ("note", Environment.CurrentManagedThreadId) }, output.Prepared);
        Assert.True(player.Play("note"));
        Assert.False(player.Play("broken"));
        Assert.False(player.Play("missing"));
        Assert.Equal(new[] { "note" }, output.Played);
    }

    [Fact]
    public void APlayBeforeItsDecodingEndsWaitsForItAndAClipNobodyNamedIsDecodedOnTheSpot()
    {
        var output = new ThreadNotingOutput();
        var player = Player(output);
        string[] lines;
        using (var log = new LogLines())
        {
            player.Preload("note");
            // With no Update since Preload, Play itself has to wait for the worker and hand the
            // clip over. The other clip was never preloaded, so it takes the slower path that logs
            // a warning.
            Assert.True(player.Play("note"));
            Assert.True(player.Play("other"));
            lines = log.Seen;
        }

        Assert.Equal(new[] { "note", "other" }, output.Played);
        Assert.False(player.IsDecoding);
        Assert.Contains("WARN sound clip decoded on first play : other", lines);
        Assert.DoesNotContain("WARN sound clip decoded on first play : note", lines);
    }

    [Fact]
    public void DamagedVorbisFilesNeverCrashTheFrameThatPlaysThem()
    {
        var source = File.ReadAllBytes(Path.Combine(AssetPaths.FindAssetsFolder(), "sounds", "C4.ogg"));
        // The fixed seed damages the same bytes on each run, so a failure can be repeated.
        var random = new Random(10);
        var output = new ThreadNotingOutput();
        var player = Player(output);
        for (var i = 0; i < 12; i++)
        {
            // Lengths grow from 4/16 of the file to 15/16. The range makes a new array, so the
            // edits below leave the source intact for the next round.
            var damaged = source[..(source.Length * (i + 4) / 16)];
            for (var k = 0; k < i * 4; k++)
            {
                // The first file is only cut short and the last gets 44 edits. XOR with 1 to 255
                // alters the byte it hits, and starting at offset 100 leaves the head of the file
                // alone.
                damaged[random.Next(100, damaged.Length)] ^= (byte)random.Next(1, 256);
            }
            File.WriteAllBytes(Path.Combine(_folder, "damaged" + i + ".ogg"), damaged);
            player.Preload("damaged" + i);
        }
        UpdateUntilDecoded(player);

        for (var i = 0; i < 12; i++)
        {
            // The result is ignored because a lightly damaged file may still decode; what counts
            // is that no exception comes out.
            player.Play("damaged" + i);
        }
    }

    [Fact]
    public void WorldsShareTheSamplesOfTheSameFileButEachHasItsOwnClip()
    {
        var first = new ThreadNotingOutput();
        var second = new ThreadNotingOutput();
        var one = Player(first);
        // Built directly, since a second call to Player would write the files again.
        var two = new SoundPlayer(second, _folder);
        one.Preload("note");
        two.Preload("note");
        UpdateUntilDecoded(one);
        UpdateUntilDecoded(two);
        var clipOne = Assert.Single(first.Clips);
        var clipTwo = Assert.Single(second.Clips);
        Assert.NotSame(clipOne, clipTwo);
        Assert.Same(clipOne.Samples, clipTwo.Samples);

        // New bytes under the same name are decoded afresh.
        File.WriteAllBytes(Path.Combine(_folder, "note.wav"), SoundDecoderTests.Wav(new short[] { 1, 2, 3, 4 }, 1, 4));
        var third = new ThreadNotingOutput();
        var three = new SoundPlayer(third, _folder);
        three.Preload("note");
        UpdateUntilDecoded(three);
        // The earlier players decoded 4000 zeros under this name, so sharing by name alone would
        // fail here.
        Assert.Equal(new short[] { 1, 2, 3, 4 }, Assert.Single(third.Clips).Samples);
    }

    [Fact]
    public void AWorldAloneInItsProcessKeepsItsOwnSamplesAndCanLetThemGo()
    {
        var first = new ThreadNotingOutput();
        var second = new ThreadNotingOutput();
        var shared = Player(first);
        // Sharing is switched off before Preload, so it is already in force when decoding starts.
        var alone = new SoundPlayer(second, _folder) { ShareDecoded = false };
        shared.Preload("other");
        alone.Preload("other");
        UpdateUntilDecoded(shared);
        UpdateUntilDecoded(alone);
        var sharedClip = Assert.Single(first.Clips);
        var ownClip = Assert.Single(second.Clips);
        // Different arrays with equal contents: the file was decoded separately for the unshared
        // player.
        Assert.NotSame(sharedClip.Samples, ownClip.Samples);
        Assert.Equal(sharedClip.Samples, ownClip.Samples);

        // An output that copied the samples lets them go; the clip keeps its length, the shared ones stay.
        ownClip.ReleaseSamples();
        Assert.Empty(ownClip.Samples);
        // 4000 samples over 2 channels are 2000 frames. Samples is empty by now, so the length
        // cannot be worked out from it at this point.
        Assert.Equal(2000, ownClip.Frames);
        Assert.Equal(sharedClip.DurationSeconds, ownClip.DurationSeconds);
        Assert.Equal(4000, sharedClip.Samples.Length);
    }
}
