/*
 * Runs a tap-along measurement as a small state machine driven by Update. Begin clears the last
 * run and starts the clock, Update advances it and gives out the beats, and Tap stamps the same
 * clock for pad and key alike. Half a beat after the last beat, Finish turns the two lists into
 * one offset and unlocks Save, which stores it under the chosen mode. Choosing a mode or disabling
 * the screen stops a run without a result.
 */
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// The timing screen, a dialog over the options: the player taps along (anywhere on the pad, or with
/// a lane or start key) to sixteen beats after four to get the swing of it, either clicks heard
/// (Sound) or a ring that flashes (Picture). The median of how far the taps fall from the beats is
/// shown, and Save keeps it as that offset; the game then sends a held tile's notes that much earlier
/// (sound) or judges a row missed that much later (picture).
/// </summary>
public sealed class TimingScreen : Popup
{
    public const float BeatSeconds = 0.6f;
    public const int LeadInBeats = 4;
    public const int CountedBeats = 16;

    /// <summary>A high, short piano note: its start is easy to hear.</summary>
    public const string ClickNote = "C6";

    private static readonly Color Chosen = Color.FromHex("#8FF0C0");

    private readonly Image _ring;
    private readonly Label _how;
    private readonly Label _result;
    private readonly Label _current;
    private readonly Button _save;
    private readonly Button _sound;
    private readonly Button _picture;
    private readonly List<double> _beats = new();
    /// <summary>
    /// Holds taps from the whole run, the lead-in included, although lead-in beats are not put in
    /// _beats; the two lists therefore do not pair up by index.
    /// </summary>
    private readonly List<double> _taps = new();
    private InputSystem? _input;
    private bool _soundMode = true;
    private bool _running;
    private double _time;
    /// <summary>
    /// Counts beats from 0 with the lead-in included: 0 to 3 lead in, 4 to 19 are counted, and 20
    /// means none are left.
    /// </summary>
    private int _nextBeat;
    /// <summary>
    /// Null until a run ends with a usable median. Begin and Choose reset it, so a value here
    /// belongs to the mode now selected.
    /// </summary>
    private int? _measured;

    public TimingScreen() : base("TimingScreen")
    {
        var panel = Add(UiKit.DialogPanel("Panel", new Vector2(640f, 1040f)));
        panel.Add(UiKit.Text("Title", "Timing", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "TIMING_TITLE")).Position = new Vector2(0f, 440f);
        _sound = panel.Add(UiKit.TextButton("BtnSound", UiKit.ButtonStyle.Grey, "Sound", new Vector2(250f, 84f), 32f, "TIMING_SOUND"));
        _sound.Position = new Vector2(-135f, 340f);
        _sound.Clicked += () => Choose(sound: true);
        _picture = panel.Add(UiKit.TextButton("BtnPicture", UiKit.ButtonStyle.Grey, "Picture", new Vector2(250f, 84f), 32f, "TIMING_PICTURE"));
        _picture.Position = new Vector2(135f, 340f);
        _picture.Clicked += () => Choose(sound: false);
        _how = panel.Add(new Label("How") { Size = new Vector2(560f, 90f), Position = new Vector2(0f, 250f), FontSize = 28f, Color = UiKit.SoftInk, Wrap = true });
        Pad = panel.Add(new TapPad(this) { Size = new Vector2(560f, 420f), Position = new Vector2(0f, 0f), FallbackColor = Color.FromHex("#F4EEFF"), CornerRadius = 36f });
        _ring = Pad.Add(new Image("Ring", "ui/touch_ring") { Size = new Vector2(220f, 220f), FallbackColor = UiKit.Pink, CornerRadius = 110f, Opacity = 0.25f });
        _result = panel.Add(new Label("Result") { Size = new Vector2(560f, 80f), Position = new Vector2(0f, -250f), FontSize = 30f, Color = UiKit.Ink, Wrap = true });
        _current = panel.Add(new Label("Current") { Size = new Vector2(560f, 50f), Position = new Vector2(0f, -310f), FontSize = 24f, Color = UiKit.SoftInk });
        StartButton = panel.Add(UiKit.TextButton("BtnStart", UiKit.ButtonStyle.Blue, "Start", new Vector2(250f, 90f), 34f, "TIMING_START"));
        StartButton.Position = new Vector2(-135f, -420f);
        StartButton.Clicked += Begin;
        _save = panel.Add(UiKit.TextButton("BtnSave", UiKit.ButtonStyle.Pink, "Save", new Vector2(250f, 90f), 34f, "TIMING_SAVE"));
        _save.Position = new Vector2(135f, -420f);
        _save.Clicked += Save;
        CloseButton = panel.Add(UiKit.CloseButton(new Vector2(290f, 490f)));
        CloseButton.Clicked += OnEventClose;
        // Comes last because Choose writes to the labels and buttons built above.
        Choose(sound: true);
    }

    public Image Pad { get; }

    public Button StartButton { get; }

    public Button SaveButton => _save;

    public Button CloseButton { get; }

    public string Result => _result.Text;

    /// <summary>The beats of the run so far (after the lead-in), in screen seconds.</summary>
    public IReadOnlyList<double> Beats => _beats;

    /// <summary>The offset the last run measured, in milliseconds, or null.</summary>
    public int? Measured => _measured;

    /// <summary>Seconds since the run began, on the frame clock the beats and taps share.</summary>
    public double Now => _time;

    public bool IsRunning => _running;


    public void Tap()
    {
        // Taps outside a run are dropped. The stamp is the clock as Update last left it, so it is
        // no finer than a frame.
        if (_running)
        {
            _taps.Add(_time);
        }
    }

    protected override void OnEnable()
    {
        // The input system is kept in a field so that OnDisable unsubscribes from the very object
        // subscribed to here.
        _input = World?.Input;
        if (_input != null)
        {
            _input.KeyDown += OnKeyDown;
        }
        SoundSFX.Preload([ClickNote]);
        ShowCurrent();
    }

    protected override void OnDisable()
    {
        if (_input != null)
        {
            _input.KeyDown -= OnKeyDown;
            _input = null;
        }
        // A run cut off by disabling does not resume when the screen is enabled again; Start has
        // to be pressed.
        _running = false;
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }
        _time += World!.Frame.DeltaTime;
        // The fade from 1 to 0.25 takes a quarter of a second, well within the 0.6 second beat. It
        // runs before the beat check, so a flash set below keeps full opacity for its frame.
        _ring.Opacity = Math.Max(0.25f, _ring.Opacity - World.Frame.DeltaTime * 3f);
        // The first beat falls at 0.6 s rather than 0, the first counted one (index 4) at 3.0 s
        // and the last (index 19) at 12.0 s.
        var beatTime = (_nextBeat + 1) * BeatSeconds;
        if (_nextBeat < LeadInBeats + CountedBeats && _time >= beatTime)
        {
            if (_nextBeat >= LeadInBeats)
            {
                // Stores the scheduled time, not _time, which may already be up to a frame past
                // it; the beats stay exactly 0.6 s apart at any frame rate.
                _beats.Add(beatTime);
            }
            if (_soundMode)
            {
                SoundSFX.PlayNote(ClickNote, 1f);
            }
            else
            {
                _ring.Opacity = 1f;
            }
            _nextBeat++;
        }
        // Ends at 12.3 s, which leaves 0.3 s after the last beat for a late tap to be recorded.
        if (_time >= (LeadInBeats + CountedBeats + 0.5) * BeatSeconds)
        {
            Finish();
        }
    }

    private void OnKeyDown(Key key)
    {
        var bindings = KeyBindings.Inst;
        if (bindings.LaneOf(key) >= 0 || bindings.Is(KeyAction.Start, key))
        {
            Tap();
        }
    }

    private void Choose(bool sound)
    {
        _soundMode = sound;
        // Switching mode drops a run or an unsaved result, so an offset measured by sound cannot
        // be saved as the picture offset.
        _running = false;
        _measured = null;
        _sound.Color = sound ? Chosen : Color.White;
        _picture.Color = sound ? Color.White : Chosen;
        _how.Text = sound
            ? Texts.Get("TIMING_SOUND_HOW", "Tap the pad (or a lane key) with each click you hear.")
            : Texts.Get("TIMING_PICTURE_HOW", "Tap the pad (or a lane key) each time the ring lights up.");
        _result.Text = "";
        SetSaveable(false);
    }

    private void Begin()
    {
        UISound.Play(UISound.Click);
        _beats.Clear();
        _taps.Clear();
        _time = 0;
        _nextBeat = 0;
        _measured = null;
        _running = true;
        SetSaveable(false);
        _result.Text = Texts.Get("TIMING_LISTEN", "Four beats to get the swing of it, then tap along\u2026");
    }

    private void Finish()
    {
        _running = false;
        _measured = TimingCalibration.MedianOffsetMs(_beats, _taps);
        // With no median the method leaves early, and Save stays disabled as Begin set it.
        if (_measured is not { } offset)
        {
            _result.Text = Texts.Get("TIMING_TOO_FEW", "Too few taps near the beats. Try again.");
            return;
        }
        // A positive offset means late taps. A negative one is negated for display, so -35 reads
        // as 35 ms before the beat.
        _result.Text = offset >= 0
            ? Texts.Format("TIMING_RESULT_LATE", "Your taps come {0} ms after the beat.", offset)
            : Texts.Format("TIMING_RESULT_EARLY", "Your taps come {0} ms before the beat: no offset is needed.", -offset);
        SetSaveable(true);
    }

    private void Save()
    {
        if (_measured is not { } offset)
        {
            return;
        }
        UISound.Play(UISound.Click);
        var offsets = TimingOffsets.Inst;
        // Set takes both offsets at once, so the one not measured is passed back with its current
        // value.
        offsets.Set(_soundMode ? offset : offsets.AudioMs, _soundMode ? offsets.VisualMs : offset);
        // One result is saved once; another run is needed to enable the button again.
        SetSaveable(false);
        ShowCurrent();
    }

    private void SetSaveable(bool saveable)
    {
        _save.Interactable = saveable;
        _save.Opacity = saveable ? 1f : 0.45f;
    }

    private void ShowCurrent()
    {
        var offsets = TimingOffsets.Inst;
        _current.Text = Texts.Format("TIMING_CURRENT", "Sound {0} ms, picture {1} ms", offsets.AudioMs, offsets.VisualMs);
    }

    public override void OnEventClose()
    {
        base.OnEventClose();
        UISound.Play(UISound.Click);
    }

    /// <summary>The pad the player taps on; a touch anywhere on it is a tap.</summary>
    private sealed class TapPad : Image
    {
        private readonly TimingScreen _screen;

        public TapPad(TimingScreen screen) : base("Pad")
        {
            _screen = screen;
            HitTestable = true;
        }

        public override void OnPointerDown(PointerEvent e) => _screen.Tap();
    }
}
