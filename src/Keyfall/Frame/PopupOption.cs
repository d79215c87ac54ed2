using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Progress;

namespace Keyfall.Frame;

/// <summary>
/// The options dialog: the settings a player expects (sound on or off, the piano's and the other
/// sounds' levels, the language, the keys, the timing, the comfort options, the song previews), one card each in a list that scrolls when it outgrows the dialog,
/// and the two policy links at the bottom. A new setting is one more <see cref="AddRow"/> call.
/// </summary>
public sealed class PopupOption : Popup
{
    private const float PanelWidth = 640f;
    private const float RowGap = 14f;
    // Seven settings show whole and half of an eighth, so a longer list plainly scrolls; the panel then
    // stands about 1,100 high of the canvas's 1,280 (1,210 with the policy links).
    private const float MaxListHeight = 7f * (OptionRow.Height + RowGap) + OptionRow.Height / 2f;
    private const float TitleSpace = 150f;
    private const float LinkSpace = 150f;
    private const float BottomMargin = 40f;
    private readonly ScrollView _list;
    private readonly Label _title;
    private readonly Button _privacy;
    private readonly Button _service;
    private readonly Button _close;
    private readonly OptionRow _keys;
    private readonly OptionRow _timing;

    public PopupOption() : base("PopupOption")
    {
        var world = Engine.World.Current;
        Panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(PanelWidth, 600f)));
        _title = Panel.Add(UiKit.Text("Title", "Options", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "POPUP_OPTION_TITLE"));
        _list = Panel.Add(new ScrollView("List") { Size = new Vector2(OptionRow.Width + 20f, 0f) });
        _privacy = Panel.Add(UiKit.TextButton("BtnPrivacy", UiKit.ButtonStyle.Grey, "Privacy Policy", new Vector2(270f, 80f), 26f, "OPTION_PRIVACY_POLICY"));
        _privacy.Clicked += OnClickPrivacy;
        _service = Panel.Add(UiKit.TextButton("BtnService", UiKit.ButtonStyle.Grey, "Terms of Service", new Vector2(270f, 80f), 26f, "OPTION_TERMS_OF_SERVICE"));
        _service.Clicked += OnClickService;
        // A link without its page would be a button that does nothing: it is not shown, as the support mail is not.
        _privacy.SetActive(UrlOpener.IsAllowed(PublisherConfig.Current.PrivacyPolicyUrl));
        _service.SetActive(UrlOpener.IsAllowed(PublisherConfig.Current.TermsOfServiceUrl));
        _close = Panel.Add(UiKit.CloseButton(Vector2.Zero));
        _close.Clicked += OnEventClose;

        SoundSwitch = AddRow(OptionRow.Switch("Sound", "ui/option_sound", "OPTION_SOUND", "Sound", PlayerDataManager.Inst.IsOnSoundEffect, OnSoundChanged));
        AddRow(OptionRow.Level("Piano", "ui/option_piano", "OPTION_PIANO_VOLUME", "Piano", world.Sound.PianoVolume, level => SoundLevels.SetPiano(world, level)));
        AddRow(OptionRow.Level("Effects", "ui/option_effects", "OPTION_EFFECTS_VOLUME", "Effects", world.Sound.EffectsVolume, OnEffectsChanged));
        Languages = Panel.Add(new LanguagePicker(new Vector2(PanelWidth, 960f)));
        Languages.SetActive(false);
        AddRow(OptionRow.Action("Language", "ui/option_language", "OPTION_LANGUAGE", "Language", LanguagePicker.NameOf(LocalizingStringManager.Inst.Language), () => Languages.SetActive(true)));

        KeyPage = Panel.Add(new KeyBindingsPage(new Vector2(PanelWidth, 1000f)));
        KeyPage.SetActive(false);
        _keys = AddRow(OptionRow.Action("Keys", "ui/option_keys", "OPTION_KEYS", "Keys", LaneKeys(), () => KeyPage.SetActive(true)));
        _timing = AddRow(OptionRow.Action("Timing", "ui/option_timing", "OPTION_TIMING", "Timing", TimingText(), OpenTiming));
        var comfort = ComfortSettings.Inst;
        AddRow(OptionRow.Switch("GentleFlashes", "ui/option_flashes", "OPTION_GENTLE_FLASHES", "Gentle flashes", comfort.GentleFlashes, comfort.SetGentleFlashes));
        AddRow(OptionRow.Switch("HighContrast", "ui/option_contrast", "OPTION_HIGH_CONTRAST", "High contrast", comfort.HighContrast, comfort.SetHighContrast));
        AddRow(OptionRow.Switch("SongPreviews", "ui/option_piano", "OPTION_SONG_PREVIEWS", "Song previews", comfort.SongPreviews, comfort.SetSongPreviews));
        WindowSize = AddRow(OptionRow.Action("WindowSize", "ui/option_size", "OPTION_WINDOW_SIZE", "Window size", comfort.WindowScalePercent + "%", OnWindowSize));

        // The language and key pages lie over everything else of the panel.
        Languages.SetAsLastSibling();
        KeyPage.SetAsLastSibling();
        Add(new PopupOpenTweener(Panel));
    }

    public Image Panel { get; }

    public OptionRow SoundSwitch { get; }

    /// <summary>The page of the twelve languages, opened from the language setting.</summary>
    public LanguagePicker Languages { get; }

    /// <summary>The window's size as a share of its designed size; each press takes the next.</summary>
    public OptionRow WindowSize { get; }

    /// <summary>The page of keys, opened from the keys setting.</summary>
    public KeyBindingsPage KeyPage { get; }

    public IReadOnlyList<Node> Rows => _list.Content.Children;

    /// <summary>Adds a setting under the others; the dialog grows to show every setting, then its list scrolls.</summary>
    public OptionRow AddRow(OptionRow row)
    {
        var content = _list.Content;
        var top = _list.ContentHeight;
        content.Add(row).Position = new Vector2(0f, -top - OptionRow.Height / 2f);
        _list.ContentHeight = top + OptionRow.Height + RowGap;
        Layout();
        return row;
    }

    private void Layout()
    {
        var listHeight = MathF.Min(_list.ContentHeight, MaxListHeight);
        var anyLink = _privacy.ActiveSelf || _service.ActiveSelf;
        var height = TitleSpace + listHeight + (anyLink ? LinkSpace : BottomMargin);
        var top = height / 2f;
        Panel.Size = new Vector2(PanelWidth, height);
        _title.Position = new Vector2(0f, top - 80f);
        _list.Size = new Vector2(_list.Size.X, listHeight);
        _list.Position = new Vector2(0f, top - TitleSpace - listHeight / 2f);
        var links = top - TitleSpace - listHeight - LinkSpace / 2f + 6f;
        var both = _privacy.ActiveSelf && _service.ActiveSelf;
        _privacy.Position = new Vector2(both ? -140f : 0f, links);
        _service.Position = new Vector2(both ? 140f : 0f, links);
        _close.Position = new Vector2(PanelWidth / 2f - 30f, top - 30f);
    }

    /// <summary>The back key closes the language page first, then the dialog.</summary>
    public override void OnEventClose()
    {
        if (Languages.ActiveSelf || KeyPage.ActiveSelf)
        {
            Languages.SetActive(false);
            KeyPage.SetActive(false);
            return;
        }
        base.OnEventClose();
    }

    protected override void OnEnable() => KeyBindings.Inst.Changed += ShowLaneKeys;

    protected override void OnDisable()
    {
        if (KeyBindings.HasInstance)
        {
            KeyBindings.Inst.Changed -= ShowLaneKeys;
        }
    }

    private void ShowLaneKeys()
    {
        if (_keys.Control.FindChild("Text") is Label label)
        {
            label.Text = LaneKeys();
        }
    }

    private void OnWindowSize()
    {
        var percent = ComfortSettings.Inst.NextWindowScale();
        if (WindowSize.Control.FindChild("Text") is Label label)
        {
            label.Text = percent + "%";
        }
    }

    /// <summary>The timing screen opens over the dialog; closing it shows the offsets it kept.</summary>
    private void OpenTiming() => PopupManager.Inst.Open(PopupType.PopupTiming, null, null, () =>
    {
        if (!IsDestroyed && _timing.Control.FindChild("Text") is Label label)
        {
            label.Text = TimingText();
        }
    });

    /// <summary>The two offsets, as the timing setting shows them ("40 / 0 ms").</summary>
    private static string TimingText() => TimingOffsets.Inst.AudioMs + " / " + TimingOffsets.Inst.VisualMs + " ms";

    /// <summary>The four lane keys, as the keys setting shows them ("D F J K").</summary>
    private static string LaneKeys()
    {
        var bindings = KeyBindings.Inst;
        return KeyNames.Of(bindings.Get(KeyAction.Lane1, 0)) + " " + KeyNames.Of(bindings.Get(KeyAction.Lane2, 0)) + " "
            + KeyNames.Of(bindings.Get(KeyAction.Lane3, 0)) + " " + KeyNames.Of(bindings.Get(KeyAction.Lane4, 0));
    }

    public Button ButtonPrivacy => _privacy;

    public Button ButtonService => _service;

    public void OnClickPrivacy()
    {
        UISound.Play(UISound.Click);
        World?.Urls.Open(PublisherConfig.Current.PrivacyPolicyUrl);
    }

    public void OnClickService()
    {
        UISound.Play(UISound.Click);
        World?.Urls.Open(PublisherConfig.Current.TermsOfServiceUrl);
    }

    /// <summary>The same switch as the top menu's speaker: it lasts for this run, and the speaker shows it at once.</summary>
    private static void OnSoundChanged(bool on)
    {
        PlayerDataManager.Inst.IsOnSoundEffect = on;
        if (UITopMenu.HasInstance)
        {
            UITopMenu.Inst.toggleSound.SetIsOnWithoutNotify(on);
        }
    }

    /// <summary>The click that follows lets the player hear the new level.</summary>
    private static void OnEffectsChanged(float level)
    {
        SoundLevels.SetEffects(Engine.World.Current, level);
        UISound.Play(UISound.Click);
    }
}
