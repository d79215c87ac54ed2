namespace Keyfall.Import;

/// <summary>
/// Turns a score into a chart: picks the tune, sets the slot grid and the tempo, makes a tile of
/// every tune note (thinning only runs too fast to read, whose notes still sound from the tile
/// before), hangs the accompaniment under the tiles, makes long tiles where the tune holds and
/// double tiles on full two-handed chords at bar lines, and places the three tier points at
/// phrase ends near a third, two thirds and the end of the pass.
/// </summary>
public static class ChartArranger
{
    public const int LongestTile = 8;
    private const double Epsilon = 1e-6;

    public static SongChart Arrange(Score source, ImportOptions options)
    {
        source.Check();
        var score = Section(source, options, out var bars);
        var melodyTrack = options.MelodyTrack ?? GuessMelodyTrack(score);
        var (melody, accompaniment) = SplitMelody(score, melodyTrack);
        if (melody.Count == 0)
        {
            throw new SongImportException("track " + melodyTrack + " has no notes in the chosen bars");
        }
        var tempo = score.MainTempo(0, score.EndBeat) * options.Speed;
        var unit = options.Unit ?? ChooseUnit(melody, tempo);
        var bpm = options.Bpm?.Start ?? ComfortableBpm(melody.Count, score.EndBeat / unit, tempo / (2 * unit), options.Speed != 1);
        var passes = Passes(score, options, unit, bpm);
        if (passes > 1)
        {
            score = Repeat(score, passes, bars, out bars);
            (melody, accompaniment) = SplitMelody(score, melodyTrack);
        }

        var end = CutPoint(score, bars, options, unit, bpm);
        melody = Clip(melody, end);
        accompaniment = Clip(accompaniment, end);
        bars = bars.Where(b => b < end - Epsilon).ToList();

        int Slot(double beat) => (int)Math.Round(beat / unit + Epsilon, MidpointRounding.AwayFromZero);

        var tune = QuantizeMelody(melody, Slot, out var squeezed).Select(n => n with { Pitch = NoteNames.IntoRange(n.Pitch) }).ToList();
        var tunePitchAt = tune.GroupBy(n => n.Slot).ToDictionary(g => g.Key, g => g.Select(n => n.Pitch).ToHashSet());
        var medianGap = MedianGap(tune);
        var accomp = KeepUnderTune(tune, QuantizeAccompaniment(accompaniment, Slot, tunePitchAt, options.AccompanimentPerSlot)
            .Select(n => n with { Pitch = NoteNames.IntoRange(n.Pitch) }).ToList(), LongGap(medianGap));
        var all = tune.Concat(accomp).ToList();

        var barSlots = bars.Select(b => Slot(b)).Distinct().ToList();
        var beatSlots = Math.Max(1, (int)Math.Round(1 / unit));
        var longFrom = Math.Max(2, (int)Math.Ceiling(1.5 * medianGap - Epsilon));
        var leads = tune.Select(n => (n.Slot, n.Length, n.Pitch)).ToList();
        FillGaps(leads, accomp, medianGap);
        var thinned = ThinRuns(leads, bpm, options.LongestRun, new BeatGrid(Math.Max(2, beatSlots), barSlots.FirstOrDefault()), longFrom);

        if (leads.Count == 0)
        {
            throw new SongImportException(ImportProblem.NoNotes, "no notes to make tiles of");
        }
        var chart = new SongChart { StartBpm = bpm, SqueezedTuneNotes = squeezed };
        var passEnd = Math.Max(all.Max(n => n.Slot + 1), leads[^1].Slot + 1);
        for (var i = 0; i < leads.Count; i++)
        {
            var next = i + 1 < leads.Count ? leads[i + 1].Slot : int.MaxValue;
            var available = Math.Min(next, Math.Max(passEnd, leads[i].Slot + leads[i].Length)) - leads[i].Slot;
            var tile = new ChartTile { Slot = leads[i].Slot, LeadPitch = leads[i].Pitch, LeadLength = leads[i].Length };
            if (leads[i].Length >= longFrom)
            {
                tile.Size = Math.Max(1, Math.Min(Math.Min(leads[i].Length, available), LongestTile));
            }
            // A released long tile silences the notes it has not played yet, and a short tile's row soon
            // leaves the screen: a note beyond that reach gets a tile of its own.
            var reach = tile.Slot + Math.Max(tile.Size, 2);
            var beyond = all.Where(n => n.Slot >= reach && n.Slot < next).Select(n => n.Slot).DefaultIfEmpty(int.MaxValue).Min();
            if (beyond != int.MaxValue)
            {
                leads.Insert(i + 1, (beyond, 1, -1));
                next = beyond;
            }
            tile.Notes.AddRange(all.Where(n => n.Slot >= tile.Slot && n.Slot < next)
                .OrderBy(n => n.Slot).ThenByDescending(n => n.Melody).ThenByDescending(n => n.Pitch));
            chart.Tiles.Add(tile);
        }
        chart.Slots = Math.Max(passEnd, chart.Tiles[^1].Slot + chart.Tiles[^1].Size);
        if (chart.Tiles.Count < 3)
        {
            throw new SongImportException(ImportProblem.NoNotes, "the music gives only " + chart.Tiles.Count + " tiles; a song needs at least three for its tier points");
        }

        var phraseSlots = PhraseStarts(bars, score.Pickup).Select(b => Slot(b)).ToHashSet();
        ShapePhrases(chart, barSlots.Where((_, i) => i > 0 && i % 2 == 0).ToList(), phraseSlots, thinned, beatSlots);
        PlaceDoubles(chart, barSlots, options.DoubleEveryBars);
        PlaceTierPoints(chart, phraseSlots, medianGap, beatSlots);
        SetTempo(chart, options);
        return chart;
    }

    /// <summary>The bars asked for, moved to start at beat 0; bar lines are returned relative to that.</summary>
    private static Score Section(Score source, ImportOptions options, out List<double> bars)
    {
        var score = new Score { TrackCount = source.TrackCount, Pickup = options.Pickup ?? source.Pickup };
        score.Meters.AddRange(source.Meters);
        score.Tempos.AddRange(source.Tempos);
        foreach (var n in source.Notes)
        {
            score.Notes.Add(n with { Pitch = n.Pitch + options.Transpose });
        }
        var starts = score.BarStarts();
        var firstFull = score.Pickup > 0 ? 1 : 0;
        double from = 0, to = double.MaxValue;
        if (options.FromBar is int first && first > 1)
        {
            var index = firstFull + first - 1;
            if (index >= starts.Count - 1)
            {
                throw new SongImportException("the music has only " + (starts.Count - 1 - firstFull) + " bars; bar " + first + " does not exist");
            }
            from = starts[index];
        }
        if (options.ToBar is int last)
        {
            var index = firstFull + last;
            to = index < starts.Count ? starts[index] : double.MaxValue;
        }
        var section = new Score { TrackCount = score.TrackCount, Pickup = from > 0 ? 0 : score.Pickup };
        foreach (var (b, q) in score.Tempos)
        {
            section.Tempos.Add((Math.Max(0, b - from), q));
        }
        foreach (var (b, n, d) in score.Meters)
        {
            section.Meters.Add((Math.Max(0, b - from), n, d));
        }
        foreach (var n in score.Notes)
        {
            if (n.Start >= from - Epsilon && n.Start < to - Epsilon && n.Length > Epsilon)
            {
                section.Notes.Add(n with { Start = n.Start - from, Length = Math.Min(n.End, to) - n.Start });
            }
        }
        if (section.Notes.Count == 0)
        {
            throw new SongImportException(ImportProblem.NoNotes, "no notes in the chosen bars");
        }
        bars = starts.Where(b => b >= from - Epsilon && b < to - Epsilon).Select(b => b - from).ToList();
        return section;
    }

    /// <summary>The track of the tune when the source does not say: the highest-lying track of reasonable size.</summary>
    public static int GuessMelodyTrack(Score score)
    {
        var tracks = score.Notes.GroupBy(n => n.Track).ToList();
        var total = score.Notes.Count;
        // Among many voices of equal size (an orchestra) none may reach a tenth of the notes: then all are candidates.
        var sizeable = tracks.Where(g => g.Count() * 10 >= total).ToList();
        return (sizeable.Count > 0 ? sizeable : tracks).OrderByDescending(g => g.Average(n => n.Pitch)).First().Key;
    }

    /// <summary>The top line of the melody track is the tune; its lower notes and every other track accompany it.</summary>
    private static (List<ScoreNote> Melody, List<ScoreNote> Accompaniment) SplitMelody(Score score, int track)
    {
        var melody = new List<ScoreNote>();
        var accompaniment = score.Notes.Where(n => n.Track != track).ToList();
        foreach (var onset in Onsets(score.Notes.Where(n => n.Track == track)))
        {
            var notes = onset.OrderByDescending(n => n.Pitch).ToList();
            var top = notes[0];
            var held = melody.Count > 0 && melody[^1].End > top.Start + 0.1 && melody[^1].Pitch > top.Pitch;
            if (held)
            {
                accompaniment.AddRange(notes);
                continue;
            }
            if (melody.Count > 0 && melody[^1].End > top.Start)
            {
                melody[^1] = melody[^1] with { Length = top.Start - melody[^1].Start };
            }
            melody.Add(top);
            accompaniment.AddRange(notes.Skip(1));
        }
        return (melody, accompaniment);
    }

    /// <summary>
    /// Notes struck together, in time order. Some sources spread a chord by a few ticks (a strum), so
    /// notes within a few ticks (under a 64th note) of the first of a group still belong to it.
    /// </summary>
    private static List<List<ScoreNote>> Onsets(IEnumerable<ScoreNote> notes)
    {
        var groups = new List<List<ScoreNote>>();
        foreach (var n in notes.OrderBy(n => n.Start))
        {
            if (groups.Count > 0 && n.Start - groups[^1][0].Start < 0.06)
            {
                groups[^1].Add(n);
            }
            else
            {
                groups.Add(new List<ScoreNote> { n });
            }
        }
        return groups;
    }

    /// <summary>
    /// The coarsest grid (a quarter, an eighth or a sixteenth note per slot) that holds the tune's
    /// rhythm, made finer while the rows would come too slowly to feel like playing.
    /// </summary>
    private static double ChooseUnit(List<ScoreNote> melody, double tempo)
    {
        var unit = 0.25;
        foreach (var candidate in new[] { 1.0, 0.5, 0.25 })
        {
            if (GridMisses(melody, candidate) <= melody.Count * 0.03)
            {
                unit = candidate;
                break;
            }
        }
        // Rows faster than about 6.5 a second blur: a coarser grid is taken when it loses no tune note,
        // otherwise the tempo is capped and the song plays slower than written.
        while (unit < 1 && tempo / (2 * unit) > 195 && GridMisses(melody, unit * 2) == 0)
        {
            unit *= 2;
        }
        while (unit > 0.25 && tempo / (2 * unit) < 70)
        {
            unit /= 2;
        }
        return unit;
    }

    /// <summary>
    /// The starting tempo: the music's own, unless the touches would then come too sparsely to hold
    /// interest (under 1.2 a second) or the rows would rush past a sparse tune (a cap that rises with
    /// the touch rate). A tempo chosen by a speed factor is kept as it is.
    /// </summary>
    private static int ComfortableBpm(int taps, double slots, double natural, bool chosen)
    {
        var bpm = natural;
        if (!chosen && slots > 0)
        {
            var rate = taps / (slots * 30 / natural);
            if (rate < 1.2)
            {
                bpm = Math.Min(160, natural * 1.2 / rate);
            }
            var cap = 100 + 30 * rate;
            if (bpm > cap)
            {
                bpm = Math.Max(cap, 120);
            }
        }
        return Math.Clamp(RoundTo(bpm, 5), 60, 200);
    }

    private static int GridMisses(List<ScoreNote> melody, double unit)
    {
        var misses = 0;
        var last = int.MinValue;
        foreach (var n in melody)
        {
            var exact = n.Start / unit;
            var slot = (int)Math.Round(exact, MidpointRounding.AwayFromZero);
            if (Math.Abs(exact - slot) > 0.15 || slot == last)
            {
                misses++;
            }
            last = slot;
        }
        return misses;
    }

    /// <summary>A tune too short for a song is played through more than once (at most four times).</summary>
    private static int Passes(Score score, ImportOptions options, double unit, int bpm)
    {
        var seconds = score.EndBeat / unit * 30.0 / bpm;
        var passes = 1;
        while (passes < 4 && seconds * passes < options.MinSeconds)
        {
            passes++;
        }
        return passes;
    }

    private static Score Repeat(Score score, int passes, List<double> bars, out List<double> repeatedBars)
    {
        var barLength = score.BarLength(score.Pickup);
        var length = score.EndBeat;
        var lastBar = bars.Where(b => b < length - Epsilon).DefaultIfEmpty(0).Max();
        // A pass lasts whole bars (the upbeat of the next pass fills the last one).
        var period = Math.Max(length, lastBar + barLength - score.Pickup);
        period = Math.Ceiling(period / barLength - Epsilon) * barLength;
        var repeated = new Score { TrackCount = score.TrackCount, Pickup = score.Pickup };
        repeated.Meters.AddRange(score.Meters);
        repeated.Tempos.AddRange(score.Tempos);
        repeatedBars = new List<double>();
        for (var p = 0; p < passes; p++)
        {
            repeated.Notes.AddRange(score.Notes.Select(n => n with { Start = n.Start + p * period }));
            repeatedBars.AddRange(bars.Select(b => b + p * period));
        }
        repeatedBars = repeatedBars.Distinct().OrderBy(b => b).ToList();
        return repeated;
    }

    /// <summary>
    /// Where the pass ends: the end of the chosen bars, or, for a source longer than the song may
    /// be, the last phrase line (every four bars, else two, else any bar) that keeps within the limit.
    /// </summary>
    private static double CutPoint(Score score, List<double> bars, ImportOptions options, double unit, int bpm)
    {
        var end = score.EndBeat;
        var maxBeats = options.MaxSeconds / (30.0 / bpm) * unit;
        if (options.ToBar != null || end <= maxBeats + Epsilon)
        {
            return end;
        }
        var full = bars.Where(b => b >= score.Pickup - Epsilon).ToList();
        foreach (var every in new[] { 8, 4, 2, 1 })
        {
            var cut = full.Where((b, i) => i % every == 0 && b <= maxBeats + Epsilon && b > 0).DefaultIfEmpty(0).Max();
            if (cut >= maxBeats * 0.6)
            {
                return cut;
            }
        }
        return maxBeats;
    }

    private static List<double> PhraseStarts(List<double> bars, double pickup) =>
        bars.Where(b => b >= pickup - Epsilon).Where((b, i) => i % 4 == 0).ToList();

    private static List<ScoreNote> Clip(List<ScoreNote> notes, double end) =>
        notes.Where(n => n.Start < end - Epsilon).Select(n => n with { Length = Math.Min(n.End, end) - n.Start }).ToList();

    private static List<ChartNote> QuantizeMelody(List<ScoreNote> melody, Func<double, int> slot, out int squeezed)
    {
        var result = new List<ChartNote>();
        squeezed = 0;
        for (var i = 0; i < melody.Count; i++)
        {
            var s = slot(melody[i].Start);
            if (result.Count > 0 && s <= result[^1].Slot)
            {
                s = result[^1].Slot + 1;
            }
            var next = i + 1 < melody.Count ? slot(melody[i + 1].Start) : int.MaxValue;
            if (s >= next && i + 1 < melody.Count)
            {
                // Faster than the grid can show (a trill or grace): the note before already stands for it.
                squeezed++;
                continue;
            }
            var length = Math.Max(1, slot(melody[i].End) - s);
            if (next != int.MaxValue)
            {
                length = Math.Max(1, Math.Min(length, next - s));
            }
            if (result.Count > 0 && result[^1].Slot + result[^1].Length > s)
            {
                result[^1] = result[^1] with { Length = Math.Max(1, s - result[^1].Slot) };
            }
            result.Add(new ChartNote(melody[i].Pitch, s, length, true));
        }
        return result;
    }

    private static List<ChartNote> QuantizeAccompaniment(List<ScoreNote> notes, Func<double, int> slot,
        Dictionary<int, HashSet<int>> tunePitchAt, int perSlot)
    {
        var result = new List<ChartNote>();
        foreach (var group in notes.Select(n => (Slot: slot(n.Start), n.Pitch, Length: Math.Max(1, slot(n.End) - slot(n.Start))))
                     .GroupBy(n => n.Slot))
        {
            var tune = tunePitchAt.GetValueOrDefault(group.Key);
            var pitches = group.Where(n => tune == null || !tune.Contains(n.Pitch))
                .GroupBy(n => n.Pitch).Select(g => g.MaxBy(n => n.Length)).OrderBy(n => n.Pitch).ToList();
            if (pitches.Count > perSlot && perSlot > 0)
            {
                // Keep the bass and the voices nearest the tune; the clips ring on, so fewer is clearer.
                pitches = pitches.Take(1).Concat(pitches.Skip(1).TakeLast(perSlot - 1)).ToList();
            }
            else if (perSlot == 0)
            {
                pitches.Clear();
            }
            result.AddRange(pitches.Select(n => new ChartNote(n.Pitch, n.Slot, n.Length, false)));
        }
        return result;
    }

    /// <summary>
    /// The tune must be the highest note heard at every touch: an accompaniment note above the tune
    /// note it sounds under moves down by octaves (keeping its harmony) until it lies below it, and
    /// where the tune rests for long (an introduction, an interlude) the accompaniment may rise no
    /// higher than the tune's own top note. A note that cannot go low enough is left out, and one that
    /// lands on a note already sounding in its slot is not doubled.
    /// </summary>
    private static List<ChartNote> KeepUnderTune(List<ChartNote> tune, List<ChartNote> accomp, int longGap)
    {
        if (tune.Count == 0)
        {
            return accomp;
        }
        var top = tune.Max(n => n.Pitch);
        var kept = new List<ChartNote>(accomp.Count);
        var taken = new HashSet<(int Slot, int Pitch)>(tune.Select(n => (n.Slot, n.Pitch)));
        var t = -1;
        foreach (var note in accomp.OrderBy(n => n.Slot))
        {
            while (t + 1 < tune.Count && tune[t + 1].Slot <= note.Slot)
            {
                t++;
            }
            var inTune = t >= 0 && (t + 1 >= tune.Count || tune[t + 1].Slot - (tune[t].Slot + tune[t].Length) < longGap);
            var limit = inTune ? tune[t].Pitch - 1 : top;
            var pitch = note.Pitch;
            while (pitch > limit)
            {
                pitch -= 12;
            }
            if (pitch < NoteNames.Lowest || !taken.Add((note.Slot, pitch)))
            {
                continue;
            }
            kept.Add(note with { Pitch = pitch });
        }
        return kept;
    }

    /// <summary>
    /// Long tiles at phrase ends where the taps would otherwise run on without a rest. A fast chart
    /// that only ticks (nearly every gap alike, hardly a long tile: a prelude of running sixteenths)
    /// breathes at every second bar line: its taps of the bar's last beat or so become one long tile
    /// that plays their notes in their rhythm while it is held. Any other chart breathes only where a
    /// thinned run reaches a four-bar line: its taps of the two beats before the line become one long tile.
    /// </summary>
    private static void ShapePhrases(SongChart chart, List<int> everySecondBar, HashSet<int> phraseLines, List<(int From, int To)> thinnedRuns, int beatSlots)
    {
        var gaps = chart.Tiles.Zip(chart.Tiles.Skip(1), (a, b) => b.Slot - a.Slot).ToList();
        if (gaps.Count == 0)
        {
            return;
        }
        // The chart's own step, after fast runs were thinned.
        var step = gaps.GroupBy(g => g).MaxBy(g => g.Count())!;
        var ticking = step.Count() >= MonotonousShare * gaps.Count && chart.LongCount <= MonotonousLongShare * chart.Tiles.Count
            && chart.TapsPerSecond >= TickingTapsPerSecond;
        if (ticking)
        {
            Breathe(chart, everySecondBar, Math.Min(LongestTile, Math.Max(2, 4 * step.Key)));
        }
        else
        {
            var span = Math.Min(LongestTile, 2 * beatSlots);
            Breathe(chart, phraseLines.Order().Where(end => thinnedRuns.Any(r => r.From < end - span && r.To >= end - 2)).ToList(), span);
        }
    }

    /// <summary>At each given line, the taps of the span before it become one long tile reaching the line.</summary>
    private static void Breathe(SongChart chart, List<int> ends, int span)
    {
        foreach (var end in ends)
        {
            var first = chart.Tiles.FindIndex(t => t.Slot >= end - span && t.Slot < end);
            var next = chart.Tiles.FindIndex(t => t.Slot >= end);
            if (first < 0 || next - first < 2 || chart.Tiles[first].Double || chart.Tiles[first].LeadPitch < 0)
            {
                continue;
            }
            var held = chart.Tiles[first];
            var merged = chart.Tiles.Skip(first + 1).Take(next - first - 1).SelectMany(t => t.Notes).ToList();
            // Held, the tile must reach past every note it takes over: a released tile silences what it has not played.
            var size = Math.Max(end, merged.Concat(held.Notes).Max(n => n.Slot) + 1) - held.Slot;
            if (size > LongestTile)
            {
                continue;
            }
            held.Notes.AddRange(merged);
            held.Size = size;
            chart.Tiles.RemoveRange(first + 1, next - first - 1);
        }
    }

    private const double MonotonousShare = 0.85;
    private const double MonotonousLongShare = 0.04;
    private const double TickingTapsPerSecond = 2.4;

    /// <summary>A rest in the tune long enough for the accompaniment to carry tiles of its own.</summary>
    private static int LongGap(int medianGap) => Math.Max(4, 2 * medianGap);

    private static int MedianGap(List<ChartNote> tune)
    {
        var gaps = tune.Zip(tune.Skip(1), (a, b) => b.Slot - a.Slot).Where(g => g > 0).OrderBy(g => g).ToList();
        return gaps.Count == 0 ? 1 : gaps[gaps.Count / 2];
    }

    /// <summary>
    /// Where the tune is silent for long (an introduction, an interlude, a coda), the accompaniment
    /// carries the tiles so the player keeps playing; before the first tune note it always does, so
    /// no note comes before the first tile.
    /// </summary>
    private static void FillGaps(List<(int Slot, int Length, int Pitch)> leads, List<ChartNote> accomp, int medianGap)
    {
        var onsets = accomp.GroupBy(n => n.Slot).OrderBy(g => g.Key).Select(g => (Slot: g.Key, Top: g.MaxBy(n => n.Pitch))).ToList();
        if (onsets.Count == 0)
        {
            return;
        }
        var added = new List<(int, int, int)>();
        var longGap = LongGap(medianGap);
        // A tune that starts only after the cut leaves the whole pass to the accompaniment.
        var bounds = new List<(int From, int To, bool Always)> { (int.MinValue, leads.Count > 0 ? leads[0].Slot : int.MaxValue, true) };
        for (var i = 0; i < leads.Count; i++)
        {
            var from = leads[i].Slot + Math.Min(leads[i].Length, LongestTile);
            var to = i + 1 < leads.Count ? leads[i + 1].Slot : int.MaxValue;
            if (to - from >= longGap)
            {
                bounds.Add((from, to, false));
            }
        }
        foreach (var (from, to, always) in bounds)
        {
            var last = int.MinValue / 2;
            foreach (var (slot, top) in onsets)
            {
                if (slot < from || slot >= to || slot - last < medianGap || (!always && to != int.MaxValue && to - slot < medianGap))
                {
                    continue;
                }
                added.Add((slot, top.Length, -1));
                last = slot;
            }
        }
        leads.AddRange(added);
        leads.Sort((a, b) => a.Slot.CompareTo(b.Slot));
    }

    /// <summary>
    /// Long unbroken runs of one-slot taps at a fast row rate cannot be read, so each beat of such a run
    /// keeps half its taps: the one on the beat and the notes where the line turns most sharply (a
    /// plain scale keeps its half beat), so the taps trace the run's shape. The tile before a left-out
    /// note plays it in its rhythm; one whose next tap lies three rows on or more is held until it,
    /// since a short tile's notes only reach its next row. Returns the thinned runs (first and last slot).
    /// </summary>
    private static List<(int From, int To)> ThinRuns(List<(int Slot, int Length, int Pitch)> leads, int bpm, int longestRun,
        BeatGrid beats, int longFrom)
    {
        var thinned = new List<(int From, int To)>();
        if (bpm / 30.0 <= 4.5)
        {
            return thinned;
        }
        var keep = new List<(int Slot, int Length, int Pitch)>();
        var i = 0;
        while (i < leads.Count)
        {
            var j = i;
            while (j + 1 < leads.Count && leads[j + 1].Slot - leads[j].Slot == 1)
            {
                j++;
            }
            if (j - i + 1 <= longestRun)
            {
                keep.AddRange(leads.Skip(i).Take(j - i + 1));
            }
            else
            {
                var run = leads.GetRange(i, j - i + 1);
                var kept = run.Select((_, k) => k).GroupBy(k => beats.BeatOf(run[k].Slot))
                    .SelectMany(beat => KeptInBeat(run, beat.ToList(), beats)).Order().ToList();
                for (var k = 0; k < kept.Count; k++)
                {
                    var lead = run[kept[k]];
                    var gap = (k + 1 < kept.Count ? run[kept[k + 1]].Slot : run[^1].Slot + 1) - lead.Slot;
                    keep.Add(gap >= 3 ? lead with { Length = Math.Max(gap, longFrom) } : lead);
                }
                thinned.Add((run[0].Slot, run[^1].Slot));
            }
            i = j + 1;
        }
        leads.Clear();
        leads.AddRange(keep);
        return thinned;
    }

    /// <summary>The taps one beat of a thinned run keeps (indices into the run): its first, then its sharpest turns.</summary>
    private static IEnumerable<int> KeptInBeat(List<(int Slot, int Length, int Pitch)> run, List<int> beat, BeatGrid beats)
    {
        var count = (beat.Count + 1) / 2;
        var middle = beats.Slots / 2;
        return beat.Take(1).Concat(beat.Skip(1)
            .OrderByDescending(k => Turn(run, k))
            .ThenBy(k => Math.Abs(beats.PlaceInBeat(run[k].Slot) - middle))
            .Take(count - 1));
    }

    /// <summary>
    /// How sharply the line turns at a run's note: the two steps around it when they go opposite ways,
    /// the step into it for the run's last note (where the line stops), otherwise nothing.
    /// </summary>
    private static int Turn(List<(int Slot, int Length, int Pitch)> run, int k)
    {
        if (k == 0 || run[k].Pitch < 0 || run[k - 1].Pitch < 0)
        {
            return 0;
        }
        var into = run[k].Pitch - run[k - 1].Pitch;
        if (k == run.Count - 1)
        {
            return Math.Abs(into);
        }
        var onward = run[k + 1].Pitch - run[k].Pitch;
        return run[k + 1].Pitch >= 0 && Math.Sign(into) * Math.Sign(onward) < 0 ? Math.Abs(into) + Math.Abs(onward) : 0;
    }

    /// <summary>Beats on the slot grid: their length in slots and where one falls (the first bar line).</summary>
    private readonly record struct BeatGrid(int Slots, int Origin)
    {
        public int BeatOf(int slot) => (int)Math.Floor((slot - Origin) / (double)Slots);

        public int PlaceInBeat(int slot) => slot - Origin - BeatOf(slot) * Slots;
    }

    /// <summary>
    /// A double tile where the music calls for both hands: a full chord spanning an octave or more
    /// on a bar line, no closer than the given number of bars to the previous double, and a short final chord.
    /// </summary>
    private static void PlaceDoubles(SongChart chart, List<int> barSlots, int everyBars)
    {
        if (everyBars <= 0)
        {
            return;
        }
        var barIndex = new Dictionary<int, int>();
        for (var i = 0; i < barSlots.Count; i++)
        {
            barIndex[barSlots[i]] = i;
        }
        var lastDoubleBar = int.MinValue / 2;
        for (var i = 1; i < chart.Tiles.Count; i++)
        {
            var tile = chart.Tiles[i];
            var onset = tile.Notes.Where(n => n.Slot == tile.Slot).Select(n => n.Pitch).Distinct().ToList();
            var full = onset.Count >= 3 && onset.Max() - onset.Min() >= 12;
            var isLast = i == chart.Tiles.Count - 1;
            if (isLast && tile.Size == 1 && onset.Count >= 2 && onset.Max() - onset.Min() >= 12 && tile.Slot - chart.Tiles[i - 1].Slot >= 2)
            {
                tile.Double = true;
                continue;
            }
            if (!full || !barIndex.TryGetValue(tile.Slot, out var bar) || bar - lastDoubleBar < everyBars)
            {
                continue;
            }
            if (tile.Slot - chart.Tiles[i - 1].Slot < 2 || chart.Tiles[i - 1].Double)
            {
                continue;
            }
            tile.Double = true;
            lastDoubleBar = bar;
        }
    }

    /// <summary>
    /// Three tier points: the tiles nearest a third and two thirds of the pass that end a phrase, and
    /// the last tile. A phrase ends on a long tile or before a rest that reaches a four-bar line (an
    /// upbeat of up to a beat into the next phrase still counts); a tile just before the line is a weaker choice.
    /// </summary>
    private static void PlaceTierPoints(SongChart chart, HashSet<int> phraseSlots, int medianGap, int beatSlots)
    {
        var tiles = chart.Tiles;
        var pass = (double)chart.Slots;
        var chosen = new List<int>();
        foreach (var share in new[] { 1 / 3.0, 2 / 3.0 })
        {
            var target = pass * share;
            var best = -1;
            var bestScore = double.MaxValue;
            var floor = chosen.Count == 0 ? 0 : chosen[^1] + 1;
            for (var i = floor; i < tiles.Count - 2 + chosen.Count; i++)
            {
                var tile = tiles[i];
                var next = tiles[i + 1].Slot;
                var held = tile.Size >= 2 || next - tile.Slot >= 2 * medianGap + 1;
                var line = phraseSlots.Any(p => p > tile.Slot && p <= next + beatSlots && p >= next);
                var lineAfterUpbeat = phraseSlots.Any(p => p > next && p <= next + beatSlots);
                var strong = held && (line || lineAfterUpbeat);
                var weak = line && !lineAfterUpbeat;
                var score = Math.Abs(tile.Slot - target) / pass + (strong ? 0 : weak ? 0.04 : 0.1);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            chosen.Add(best);
        }
        chosen.Add(tiles.Count - 1);
        foreach (var i in chosen)
        {
            tiles[i].TierPoint = true;
        }
    }

    /// <summary>Comfortable at the start, a tenth faster per star, and half as fast again for endless play.</summary>
    private static void SetTempo(SongChart chart, ImportOptions options)
    {
        var start = chart.StartBpm;
        chart.RushBpm = options.Bpm?.Rush ?? Math.Min(RoundTo(start * 1.5, 5), Math.Max(start + 30, 280));
        chart.BpmStep = options.Ppq?.Normal ?? Math.Max(4, RoundTo(start * 0.1, 1));
        chart.RushBpmStep = options.Ppq?.Endless ?? Math.Max(3, RoundTo(start * 0.05, 1));
    }

    private static int RoundTo(double value, int step) => (int)(Math.Round(value / step, MidpointRounding.AwayFromZero) * step);
}
