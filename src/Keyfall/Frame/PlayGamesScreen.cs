/*
 * Builds the common frame of a service page in the base constructor, so a derived constructor
 * finds the panel finished and adds its own content from ContentTop downwards. Positions count
 * from the panel's centre with y upwards, and the header parts hang from its top edge, so they
 * keep their place at any panel height. The name row and the name editor share one spot and take
 * turns being active. The service holds the name: the editor is filled from it, and the label is
 * read back from it after a save.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Common;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// A full-screen page of the local play-games service over the game: a dimmed backdrop that stops
/// touches beneath, a panel with the service's header inside its frame, the player's name (which the
/// player can change there) and a close control.
/// </summary>
public abstract class PlayGamesScreen : Node
{
    protected static readonly Color ServiceGreen = Color.FromHex("#2FA36B");
    private const float PanelWidth = 640f;

    private readonly LocalPlayGamesService _service;
    private readonly Node _nameRow;
    private readonly Node _nameEditor;
    private readonly TextInput _nameInput;

    protected PlayGamesScreen(string name, LocalPlayGamesService service, string titleKey, string titleText, float panelHeight = 1000f) : base(name)
    {
        _service = service;
        FillParent = true;
        Add(new Image("Backdrop") { FillParent = true, Mode = ImageMode.Cover, HitTestable = true, FallbackColor = new Color(0.05f, 0.03f, 0.1f, 0.78f) });
        Panel = Add(UiKit.DialogPanel("Panel", new Vector2(PanelWidth, panelHeight)));
        // Half the height is the top edge: a panel 1000 high has it at 500, which puts the
        // header's centre at 422 and ContentTop at 250.
        var top = panelHeight / 2f;
        // Inside the frame's rim, so the frame shows all round.
        var header = Panel.Add(new Image("Header") { Size = new Vector2(PanelWidth - 56f, 100f), Position = new Vector2(0f, top - 78f), FallbackColor = ServiceGreen, CornerRadius = 30f });
        header.Add(UiKit.Picture("Icon", "ui/menu_leaderboard", new Vector2(68f, 68f), UiKit.Gold, new Vector2(-230f, 0f)));
        header.Add(UiKit.Text("Title", titleText, new Vector2(380f, 70f), 42f, Color.White, "Display", titleKey));

        _nameRow = Panel.Add(new Node("NameRow") { Position = new Vector2(0f, top - 165f) });
        PlayerLabel = _nameRow.Add(UiKit.Text("Player", service.PlayerName, new Vector2(440f, 50f), 32f, UiKit.Ink, "Display"));
        BtnEditName = _nameRow.Add(new Button("BtnEditName", "ui/edit") { Size = new Vector2(56f, 56f), Position = new Vector2(250f, 0f), FallbackColor = UiKit.SoftInk, CornerRadius = 28f });
        BtnEditName.Clicked += OpenNameEditor;
        _nameEditor = Panel.Add(new Node("NameEditor") { Position = _nameRow.Position });
        _nameInput = _nameEditor.Add(new TextInput("InputName") { Size = new Vector2(380f, 72f), Position = new Vector2(-70f, 0f), MaxLength = 20, CornerRadius = 24f, FallbackColor = Color.White });
        // Submitting the field and pressing OK both end in SaveName, which reads the field itself,
        // so the event's argument is not needed.
        _nameInput.Submitted += _ => SaveName();
        var save = _nameEditor.Add(UiKit.TextButton("BtnSaveName", UiKit.ButtonStyle.Green, "OK", new Vector2(140f, 72f), 32f, "BUTTON_OK"));
        save.Position = new Vector2(200f, 0f);
        save.Clicked += SaveName;
        _nameEditor.SetActive(false);
        var local = Panel.Add(UiKit.Text("LocalNote", "Kept on this device", new Vector2(560f, 40f), 24f, UiKit.SoftInk, key: "PLAYGAMES_LOCAL_NOTE"));
        local.Position = new Vector2(0f, top - 212f);
        BtnClose = Panel.Add(UiKit.CloseButton(new Vector2(PanelWidth / 2f - 30f, top - 20f)));
        BtnClose.Clicked += OnPressClose;
    }

    public Image Panel { get; }

    public Label PlayerLabel { get; }

    public Button BtnEditName { get; }

    public TextInput NameInput => _nameInput;

    public Button BtnClose { get; }

    /// <summary>Where the page's own content starts, below the header, the name and the note.</summary>
    protected float ContentTop => Panel.Size.Y / 2f - 250f;

    /// <summary>
    /// A second call returns early, so the service hears of the closing once per screen. Destroy
    /// comes before that notice.
    /// </summary>
    public void Close()
    {
        if (IsDestroyed)
        {
            return;
        }
        Destroy();
        _service.ScreenClosed(this);
    }

    private void OpenNameEditor()
    {
        SoundSFX.Play(SFXIndex.Click);
        // Refilled at each opening, so text left over from a refused name does not come back.
        _nameInput.SetText(_service.PlayerName);
        _nameRow.SetActive(false);
        _nameEditor.SetActive(true);
        _nameInput.Focus();
    }

    private void SaveName()
    {
        SoundSFX.Play(SFXIndex.Click);
        if (_service.SetPlayerName(_nameInput.Text))
        {
            // Taken from the service, not from the field, so the label shows the name as the
            // service holds it.
            PlayerLabel.Text = _service.PlayerName;
        }
        // The editor closes even when the name is refused; the label then keeps the old one.
        _nameEditor.SetActive(false);
        _nameRow.SetActive(true);
    }

    private void OnPressClose()
    {
        SoundSFX.Play(SFXIndex.Click);
        Close();
    }
}
