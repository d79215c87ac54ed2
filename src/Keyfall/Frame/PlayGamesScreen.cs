using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Common;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// A full-screen page of the local play-games service over the game: a dimmed backdrop that stops
/// touches beneath, a panel with the service's header and the player's name, and a close control.
/// </summary>
public abstract class PlayGamesScreen : Node
{
    protected static readonly Color ServiceGreen = Color.FromHex("#2FA36B");

    private readonly LocalPlayGamesService _service;

    protected PlayGamesScreen(string name, LocalPlayGamesService service, string titleKey, string titleText) : base(name)
    {
        _service = service;
        FillParent = true;
        Add(new Image("Backdrop") { FillParent = true, HitTestable = true, FallbackColor = new Color(0.05f, 0.03f, 0.1f, 0.78f) });
        Panel = Add(UiKit.DialogPanel("Panel", new Vector2(640f, 1000f)));
        var header = Panel.Add(new Image("Header") { Size = new Vector2(640f, 120f), Position = new Vector2(0f, 440f), FallbackColor = ServiceGreen, CornerRadius = 40f });
        header.Add(UiKit.Picture("Icon", "ui/menu_leaderboard", new Vector2(72f, 72f), UiKit.Gold, new Vector2(-250f, 0f)));
        header.Add(UiKit.Text("Title", titleText, new Vector2(420f, 70f), 44f, Color.White, "Display", titleKey));
        var player = Panel.Add(UiKit.Text("Player", service.PlayerName, new Vector2(560f, 50f), 32f, UiKit.Ink));
        player.Position = new Vector2(0f, 340f);
        PlayerLabel = player;
        var local = Panel.Add(UiKit.Text("LocalNote", "Kept on this device", new Vector2(560f, 40f), 24f, UiKit.SoftInk, key: "PLAYGAMES_LOCAL_NOTE"));
        local.Position = new Vector2(0f, 295f);
        BtnClose = Panel.Add(UiKit.CloseButton(new Vector2(280f, 480f)));
        BtnClose.Clicked += OnPressClose;
    }

    public Image Panel { get; }

    public Label PlayerLabel { get; }

    public Button BtnClose { get; }

    public void Close()
    {
        if (IsDestroyed)
        {
            return;
        }
        Destroy();
        _service.ScreenClosed(this);
    }

    private void OnPressClose()
    {
        SoundSFX.Play(SFXIndex.Click);
        Close();
    }
}
