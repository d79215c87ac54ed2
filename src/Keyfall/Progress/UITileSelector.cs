/*
 * Builds a picture button and a name label once in the constructor, then keeps both in step with
 * the player's TileIndex. Refresh alone writes the picture and the name; it runs at Start,
 * whenever PlayerDataManager raises TileSelectorRefresh, and as the callback handed to the
 * collection popup. The subscription made in Start is undone in OnDestroy.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Common;
using Keyfall.Lobby;

namespace Keyfall.Progress;

/// <summary>The lobby's picture of the selected cat with its name; touching it opens the collection.</summary>
public sealed class UITileSelector : Node
{
    public UITileSelector() : base("UITileSelector")
    {
        Size = new Vector2(220f, 220f);
        // A corner radius of half the side (196 / 2 = 98) turns the square into a circle; change
        // both together.
        var glow = Add(new Image("Glow") { Size = new Vector2(196f, 196f), Position = new Vector2(0f, 24f), FallbackColor = new Color(1f, 1f, 1f, 0.55f), CornerRadius = 98f });
        imgSelectedTile = glow.Add(new Button("imgSelectedTile") { Size = new Vector2(180f, 180f), FallbackColor = Color.FromHex("#FFD6E8"), CornerRadius = 90f });
        imgSelectedTile.Clicked += OnPressTileSelect;
        var change = imgSelectedTile.Add(UiKit.Picture("Change", "ui/menu_skins", new Vector2(58f, 58f), Color.FromHex("#FF6FA8"), new Vector2(72f, -62f)));
        change.CornerRadius = 29f;
        // The cat breathes, floats and now and then hops: the lobby is alive while the player looks around.
        glow.Add(new IdleMotion { Float = 4f, Breath = 0.025f, Period = 2.6f, HopEvery = 6f, HopHeight = 16f });
        // Hangs on this node, not on the glow, so the glow's motion does not carry the name along.
        var namePill = Add(new Image("NamePill") { Size = new Vector2(260f, 48f), Position = new Vector2(0f, -88f), FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.78f), CornerRadius = 24f });
        textSelectedTileName = namePill.Add(new Label("textSelectedTileName") { Size = new Vector2(240f, 44f), FontSize = 28f, Color = Color.White });
    }

    public Button imgSelectedTile { get; }

    public Label textSelectedTileName { get; }

    protected override void Start()
    {
        LocalizingStringManager.Inst.SetFont(textSelectedTileName);
        PlayerDataManager.Inst.TileSelectorRefresh += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // The manager may be gone first at teardown; while it lives, a handler left behind would
        // call Refresh on a destroyed node.
        if (PlayerDataManager.HasInstance)
        {
            PlayerDataManager.Inst.TileSelectorRefresh -= Refresh;
        }
    }

    /// <summary>Shows the selected skin's lobby picture and name.</summary>
    public void Refresh()
    {
        var index = PlayerDataManager.Inst.TileIndex;
        var pictures = TileData.Inst.listLobbyTileSprite;
        // TileIndex counts from 1: with 5 pictures, 5 shows pictures[4], while 0 or 6 clears the
        // sprite.
        imgSelectedTile.Sprite = index >= 1 && index <= pictures.Count ? pictures[index - 1] : null;
        textSelectedTileName.Text = SkinName(index);
    }

    public void OnPressTileSelect()
    {
        SoundSFX.Play(SFXIndex.Click);
        var popup = PopupManager.Inst.Open(PopupType.PopupTileCollection) as ITileSelectionDialog;
        if (popup != null)
        {
            // Assigned, not added, so opening the popup again cannot stack up Refresh calls.
            popup.onEventTileSelectedCallBack = Refresh;
        }
    }

    /// <summary>A skin's name in the player's language.</summary>
    public static string SkinName(int index) => Texts.Get("CAT_NAME_" + index, "Cat " + index);
}
