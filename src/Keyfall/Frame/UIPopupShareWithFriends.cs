/*
 * Invites the player to share the game, leaving the sharing itself to the OK handler. The
 * constructor builds everything: panel, animated artwork, message and buttons. The share button
 * runs OnEventOK and then OnEventClose, while the corner button only closes, so dismissing the
 * dialog shares nothing.
 */
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// The invitation to share: two cats of the collection and a heart over the message; its share button
/// runs the share given as OK callback and closes.
/// </summary>
public sealed class UIPopupShareWithFriends : Popup
{
    private static readonly Vector2 PanelSize = new(600f, 720f);

    public UIPopupShareWithFriends() : base("UIPopupShareWithFriends")
    {
        var panel = Add(UiKit.DialogPanel("MainPanel", PanelSize));
        panel.Add(UiKit.Text("Title", "Invite friends", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "POPUP_SHARE_TITLE")).Position = new Vector2(0f, 280f);
        var art = panel.Add(new Node("Art") { Position = new Vector2(0f, 110f) });
        art.Add(new Image("Glow") { Size = new Vector2(360f, 200f), FallbackColor = Color.FromHex("#FFE3EF"), CornerRadius = 100f });
        // The two cats have different periods, 2.2 and 2.6, so they drift out of step instead of
        // bobbing as one.
        art.Add(UiKit.Picture("CatLeft", "skins/01_lobby", new Vector2(170f, 170f), UiKit.Pink, new Vector2(-95f, -4f))).Add(new IdleMotion { Float = 4f, Period = 2.2f });
        art.Add(UiKit.Picture("CatRight", "skins/02_lobby", new Vector2(170f, 170f), UiKit.Pink, new Vector2(95f, -4f))).Add(new IdleMotion { Float = 4f, Period = 2.6f });
        art.Add(UiKit.Picture("Heart", "ui/heart_on", new Vector2(72f, 68f), UiKit.Pink, new Vector2(0f, 70f))).Add(new IdleMotion { Float = 6f, Breath = 0.08f, Period = 1.4f });
        panel.Add(UiKit.Text("Message", "Play together! Send your friends a link to Keyfall.", new Vector2(520f, 120f), 32f, UiKit.SoftInk, key: "POPUP_SHARE_DESC")).Position = new Vector2(0f, -80f);
        var share = panel.Add(UiKit.TextButton("BtnBUTTON_SHARE", UiKit.ButtonStyle.Green, "Share", new Vector2(300f, 100f), 38f, "BUTTON_SHARE"));
        share.Position = new Vector2(0f, -250f);
        // OK comes first, so the share handler runs while the dialog has not yet been asked to
        // close.
        share.Clicked += () =>
        {
            OnEventOK();
            OnEventClose();
        };
        // Measured from the panel's centre: 600 / 2 - 30 = 270 across and 720 / 2 - 30 = 330 up,
        // just inside the top right corner.
        panel.Add(UiKit.CloseButton(new Vector2(PanelSize.X / 2f - 30f, PanelSize.Y / 2f - 30f))).Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }
}
