using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>
/// The cat collection: a scrolling grid with one cell per skin and a coming-soon cell last, and the
/// name line that shows the selected skin (or, for a moment, the one just touched).
/// </summary>
public sealed class UIPopupTileCollection : Popup, ITileSelectionDialog
{
    public const float NamePreviewSeconds = 2.2f;

    private const int Columns = 3;
    private static readonly Vector2 PanelSize = new(690f, 1110f);
    private static readonly Vector2 GridSpacing = new(16f, 18f);

    private readonly ScrollView _scroll;
    private readonly GridLayout _grid;

    public UIPopupTileCollection() : base("UIPopupTileCollection")
    {
        // Lower than the screen is tall, so the top bar's jewel counter stays in sight; the balance also shows in the dialog.
        var panel = Add(UiKit.DialogPanel("MainPanel", PanelSize));
        panel.Position = new Vector2(0f, -75f);
        var title = panel.Add(UiKit.Text("Title", "Cat Collection", new Vector2(520f, 80f), 48f, UiKit.Ink, "Display", "TILE_COLLECTION_TITLE"));
        title.Position = new Vector2(0f, 490f);
        var balance = panel.Add(new Image("Balance") { Size = new Vector2(190f, 56f), Position = new Vector2(-215f, 420f), FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.85f), CornerRadius = 28f });
        balance.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(44f, 44f), Color.FromHex("#4FD2FF"), new Vector2(-62f, 0f)));
        TextJewelBalance = balance.Add(new Label("TextJewelBalance", "0") { Size = new Vector2(120f, 50f), Position = new Vector2(22f, 0f), Font = "Display", FontSize = 32f, Color = Color.White });
        TextJewelBalance.Add(new Progress.JewelUpdate());
        var namePill = panel.Add(new Image("NamePill") { Size = new Vector2(390f, 56f), Position = new Vector2(95f, 420f), FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.85f), CornerRadius = 28f });
        TextCurrentTileName = namePill.Add(new Label("TextCurrentTileName") { Size = new Vector2(370f, 52f), FontSize = 32f, Color = Color.White });
        _scroll = panel.Add(new ScrollView("Grid") { Size = new Vector2(650f, 880f), Position = new Vector2(0f, -110f) });
        _grid = _scroll.Content.Add(new GridLayout("GridLayout") { Columns = Columns, CellSize = ItemListTile.CellSize, Spacing = GridSpacing, PaddingTop = 24f });
        BaseItemListTile = _grid.Add(new ItemListTile());
        ObjComingSoon = _grid.Add(BuildComingSoon());
        panel.Add(UiKit.CloseButton(new Vector2(PanelSize.X / 2f - 34f, PanelSize.Y / 2f - 34f))).Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }

    public Label TextCurrentTileName { get; }

    /// <summary>The wallet, in sight while the player weighs a skin's price.</summary>
    public Label TextJewelBalance { get; }

    /// <summary>The first cell; the others are copies of it.</summary>
    public ItemListTile BaseItemListTile { get; }

    /// <summary>The placeholder cell, always last.</summary>
    public Node ObjComingSoon { get; }

    /// <summary>Run after every selection made in the dialog (the lobby's selector follows it).</summary>
    public Action? onEventTileSelectedCallBack { get; set; }

    public int currentSelectedTileIndex { get; private set; }

    public Dictionary<int, ItemListTile> dicItemListTiles { get; } = new();

    public Tween? TweenerTileNameFade { get; private set; }

    protected override void Awake()
    {
        var tiles = TileData.Inst;
        var numbers = new List<int>(tiles.dicTileSheetData.Keys);
        numbers.Sort();
        currentSelectedTileIndex = PlayerDataManager.Inst.TileIndex;
        LocalizingStringManager.Inst.SetFont(TextCurrentTileName);
        TextCurrentTileName.Text = UITileSelector.SkinName(currentSelectedTileIndex);
        for (var i = 0; i < numbers.Count; i++)
        {
            var number = numbers[i];
            if (i == 0)
            {
                BaseItemListTile.SetData(number, this);
                dicItemListTiles[number] = BaseItemListTile;
                continue;
            }
            // Skins without a lobby picture are not offered yet.
            if (number > tiles.listLobbyTileSprite.Count)
            {
                continue;
            }
            var cell = _grid.Add(new ItemListTile());
            cell.SetData(number, this);
            dicItemListTiles[number] = cell;
        }
        if (numbers.Count == 0)
        {
            BaseItemListTile.SetActive(false);
        }
        ObjComingSoon.SetAsLastSibling();
        _grid.Layout();
        _scroll.ContentHeight = _grid.ContentHeight + 24f;
    }

    /// <summary>Fills every cell again from the skins' state.</summary>
    public void Refresh()
    {
        foreach (var (number, cell) in dicItemListTiles)
        {
            cell.SetData(number, this);
        }
    }

    /// <summary>After a selection: the frame moves to the new skin and the name line shows it.</summary>
    public void OnEventTileSelectedCallBack()
    {
        StopNameFade();
        var selected = PlayerDataManager.Inst.TileIndex;
        if (selected != currentSelectedTileIndex && dicItemListTiles.TryGetValue(currentSelectedTileIndex, out var previous))
        {
            previous.SelectedTile(false);
        }
        currentSelectedTileIndex = selected;
        TextCurrentTileName.Text = UITileSelector.SkinName(currentSelectedTileIndex);
        onEventTileSelectedCallBack?.Invoke();
    }

    /// <summary>Shows a skin's name for a moment, fading back to the selected skin's name.</summary>
    public void OnPressSelectLockedTile(int selectedTileIndex)
    {
        StopNameFade();
        TextCurrentTileName.Text = UITileSelector.SkinName(selectedTileIndex);
        TweenerTileNameFade = Tween.Fade(TextCurrentTileName, 0f, NamePreviewSeconds, Ease.InCubic).OnComplete(ShowSelectedName);
    }

    public override void OnEventClose()
    {
        SoundSFX.Play(SFXIndex.Click);
        base.OnEventClose();
    }

    private void ShowSelectedName()
    {
        TweenerTileNameFade = null;
        TextCurrentTileName.Color = Color.White;
        TextCurrentTileName.Opacity = 1f;
        TextCurrentTileName.Text = UITileSelector.SkinName(currentSelectedTileIndex);
    }

    private void StopNameFade()
    {
        TweenerTileNameFade?.Kill();
        TweenerTileNameFade = null;
        TextCurrentTileName.Color = Color.White;
        TextCurrentTileName.Opacity = 1f;
    }

    private static Node BuildComingSoon()
    {
        var cell = new Node("ObjComingSoon") { Size = ItemListTile.CellSize };
        var card = cell.Add(new Image("Card") { Size = new Vector2(160f, 253f), Position = new Vector2(0f, 34f), FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.12f), CornerRadius = 18f });
        card.Add(UiKit.Picture("Paw", "ui/menu_skins", new Vector2(72f, 72f), Color.FromHex("#FF6FA8"), new Vector2(0f, 30f))).Opacity = 0.6f;
        card.Add(UiKit.Text("Text", "Coming soon", new Vector2(150f, 70f), 26f, UiKit.SoftInk, "Display", "TILE_COLLECTION_COMING_SOON")).Position = new Vector2(0f, -60f);
        return cell;
    }
}
