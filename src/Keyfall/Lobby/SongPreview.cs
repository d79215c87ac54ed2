using System.Numerics;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Lobby;

/// <summary>
/// Hear before you play: a song row the player holds, or the mouse rests on, plays the song's opening
/// through its chart and the piano, quietly. Moving on stops it: another row, the list scrolling, a
/// press, a dialog over the list, the pointer gone, the lobby left, the sound switched off.
/// </summary>
public sealed class SongPreview : Node
{
    /// <summary>How long the pointer stays on a row before it plays, so a sweep across the list stays silent.</summary>
    public const float RestSeconds = 0.6f;

    /// <summary>How far, in canvas units, a resting pointer may wander.</summary>
    public const float RestDistance = 16f;

    public const double OpeningSeconds = 10d;

    /// <summary>The opening's last seconds fade out, so it ends rather than stops.</summary>
    public const double FadeSeconds = 3d;

    /// <summary>The preview's share of the piano's level: quieter than a game.</summary>
    public const float Share = 0.5f;

    private readonly UIListMusic[] _lists;
    private readonly List<string> _decoding = new();
    private Music? _song;
    private ItemListMusic? _row;
    private Task<SongOpening?>? _reading;
    private Vector2 _restPoint;
    private float _rested;
    private float _contentY;
    private bool _pressed;
    private bool _clipsNamed;
    private bool _heard;
    private SongOpening? _opening;
    private double _startedAt;
    private int _next;

    public SongPreview(params UIListMusic[] lists) : base("SongPreview")
    {
        _lists = lists;
    }

    /// <summary>The song being heard now, if any.</summary>
    public Music? Playing => _opening != null ? _song : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        World!.Input.PointerPressed += OnPointerPressed;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (World != null)
        {
            World.Input.PointerPressed -= OnPointerPressed;
        }
        MoveOn(null, null);
    }

    protected override void Update()
    {
        base.Update();
        var world = World!;
        var point = world.Input.PointingAt;
        UIListMusic? list = null;
        ItemListMusic? row = null;
        if (point is { } at && ComfortSettings.Inst.SongPreviews && world.Sound.EffectsOn)
        {
            for (var i = 0; i < _lists.Length && row == null; i++)
            {
                row = _lists[i].RowAt(at);
                list = row == null ? null : _lists[i];
            }
        }
        var song = row?.music;
        if (song != _song || (list != null && list.content.Position.Y != _contentY) || _pressed)
        {
            // Another row, the list moved under the pointer, or a press: what played stops, and the pointer rests afresh.
            MoveOn(row, list);
            return;
        }
        if (song == null || _heard)
        {
            return;
        }
        if (_opening != null)
        {
            PlayDueNotes(world);
            return;
        }
        if (Vector2.Distance(point!.Value, _restPoint) > RestDistance)
        {
            _restPoint = point.Value;
            _rested = 0f;
            return;
        }
        _rested += world.Frame.DeltaTime;
        if (_rested < RestSeconds / 2f)
        {
            return;
        }
        // Read once the pointer has stood still a while: a finger that drags the list starts no work.
        _reading ??= Read(song.musicFile);
        if (_rested >= RestSeconds && _reading.IsCompleted && ClipsReady(world))
        {
            _opening = _reading.Result;
            _startedAt = world.Frame.Time;
            _next = 0;
            if (_opening == null)
            {
                _heard = true;
                return;
            }
            Log.Info("song preview : " + Path.GetFileName(song.musicFile));
            _row!.ShowPreview(true);
            PlayDueNotes(world);
        }
    }

    private void OnPointerPressed(PointerEvent e) => _pressed = true;

    /// <summary>Stops what plays; the song now under the pointer waits for the pointer to rest (and is read once while it stays there).</summary>
    private void MoveOn(ItemListMusic? row, UIListMusic? list)
    {
        var song = row?.music;
        _row?.ShowPreview(false);
        _row = row;
        if (song != _song)
        {
            _song = song;
            _reading = null;
            _decoding.Clear();
            _clipsNamed = false;
        }
        _pressed = false;
        _heard = false;
        _opening = null;
        _rested = 0f;
        _restPoint = World?.Input.PointingAt ?? Vector2.Zero;
        _contentY = list?.content.Position.Y ?? 0f;
    }

    private static Task<SongOpening?> Read(string file) => Task.Run(() =>
    {
        try
        {
            return SongOpening.Read(File.ReadAllText(file), OpeningSeconds);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("song preview unreadable : " + file + " (" + ex.Message + ")");
            return null;
        }
    });

    /// <summary>Names the opening's clips once, then tells whether all are decoded, so no note waits on the game thread.</summary>
    private bool ClipsReady(World world)
    {
        var sound = world.Sound;
        if (!_clipsNamed && _reading!.Result is { } opening)
        {
            foreach (var (_, clip) in opening.Notes)
            {
                // A missing clip is left out (Preload says so and logs it): it would stay silent in a game as well.
                if (!_decoding.Contains(clip) && sound.Preload(clip))
                {
                    _decoding.Add(clip);
                }
            }
        }
        _clipsNamed = true;
        for (var i = _decoding.Count - 1; i >= 0; i--)
        {
            if (sound.IsLoaded(_decoding[i]))
            {
                _decoding.RemoveAt(i);
            }
        }
        return _decoding.Count == 0;
    }

    private void PlayDueNotes(World world)
    {
        var opening = _opening!;
        // A note sounds at most half a frame from its time, as in a game.
        var now = world.Frame.Time - _startedAt + world.Frame.DeltaTime / 2d;
        var notes = opening.Notes;
        while (_next < notes.Count && notes[_next].Seconds <= now)
        {
            var (at, clip) = notes[_next++];
            var fade = Math.Clamp((OpeningSeconds - at) / FadeSeconds, 0d, 1d);
            world.Sound.PlayNote(clip, (float)(Share * opening.NoteGain * fade));
        }
        if (_next >= notes.Count)
        {
            // Heard to its end: silent until the player moves on and back.
            _opening = null;
            _heard = true;
            _row!.ShowPreview(false);
            return;
        }
        // The note breathes twice a second while the song sounds.
        var beat = 1f + 0.12f * MathF.Abs(MathF.Sin((float)(world.Frame.Time - _startedAt) * MathF.PI * 2f));
        _row!.PreviewNote.Scale = new Vector2(beat, beat);
    }
}
