using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>
/// One skin of the collection: its tile picture, badge, the selection frame, and while it is locked
/// the lock cover with the jewel or video control that unlocks it.
/// </summary>
public sealed class ItemListTile : Node
{
    public static readonly Vector2 CellSize = new(200f, 336f);

    /// <summary>How long the unlock effect runs, with touches off.</summary>
    public const float UnlockEffectSeconds = 0.85f;

    /// <summary>The most lock icons a cell shows; a skin needing more videos shows this many until fewer remain.</summary>
    public const int MaxLockIcons = 6;

    private static readonly Vector2 TileSize = new(160f, 253f);
    private static readonly Vector2 BadgePosition = new(34f, 116f);
    private static readonly Vector2 TilePosition = new(0f, 34f);
    private static readonly Vector2 ControlPosition = new(0f, -136f);

    private readonly Image _selectedCheck;
    private bool _inputDisabled;

    public ItemListTile() : base("ItemListTile")
    {
        Size = CellSize;
        ObjSelectedFrame = Add(new Image("ObjSelectedFrame") { Size = TileSize + new Vector2(22f, 22f), Position = TilePosition, FallbackColor = UiKit.Gold, CornerRadius = 24f });
        ImageTile = Add(new Button("ImageTile") { Size = TileSize, Position = TilePosition, FallbackColor = Color.FromHex("#C9B8F0"), CornerRadius = 18f });
        ImageTile.Clicked += OnPressSelectTile;

        ObjLockByJewel = ImageTile.Add(LockCover("ObjLockByJewel"));
        ObjLockByAD = ImageTile.Add(LockCover("ObjLockByAD"));
        var icons = ObjLockByAD.Add(new Node("ObjLockIcons") { Position = new Vector2(0f, -70f) });
        ObjLockIcons = new Image[MaxLockIcons];
        for (var i = 0; i < MaxLockIcons; i++)
        {
            ObjLockIcons[i] = icons.Add(UiKit.Picture("LockIcon" + i, "ui/play_video", new Vector2(24f, 24f), Color.FromHex("#FF5C9A"), new Vector2((i - (MaxLockIcons - 1) / 2f) * 25f, 0f)));
        }

        var selected = ObjSelectedFrame.Add(new Image("SelectedPill") { Size = new Vector2(170f, 52f), Position = ControlPosition - TilePosition, FallbackColor = UiKit.Mint, CornerRadius = 26f });
        selected.Add(UiKit.Text("Text", "Selected", new Vector2(160f, 48f), 26f, Color.White, "Display", "TILE_SELECTED"));

        // The check lies over the tile's corner, so it is drawn after the tile; it shows with the frame.
        _selectedCheck = Add(UiKit.Picture("Check", "ui/check", new Vector2(52f, 52f), UiKit.Mint, TilePosition + new Vector2(-72f, 118f)));
        _selectedCheck.CornerRadius = 26f;
        NewBadge = Add(UiKit.Badge("NewBadge", "ui/badge_new", Color.FromHex("#FF4F8B"), "NEW", "BADGE_NEW", 116f, BadgePosition));
        HotBadge = Add(UiKit.Badge("HotBadge", "ui/badge_hot", Color.FromHex("#FF8A1F"), "HOT", "BADGE_HOT", 116f, BadgePosition));
        PremiumBadge = Add(UiKit.Badge("PremiumBadge", "ui/badge_premium", Color.FromHex("#A05CF0"), "VIP", "BADGE_PREMIUM", 116f, BadgePosition));

        ObjButtonJewel = Add(UiKit.TextButton("ObjButtonJewel", UiKit.ButtonStyle.Blue, "0", new Vector2(176f, 66f), 32f));
        ObjButtonJewel.Position = ControlPosition;
        ObjButtonJewel.Add(UiKit.Picture("Jewel", "ui/jewel", new Vector2(40f, 40f), Color.FromHex("#4FD2FF"), new Vector2(-52f, 0f)));
        TextJewelPrice = (Label)ObjButtonJewel.FindChild("Text")!;
        TextJewelPrice.Font = "Display";
        TextJewelPrice.Position = new Vector2(20f, 0f);
        TextJewelPrice.Size = new Vector2(110f, 60f);
        ObjButtonJewel.Clicked += OnPressBuyByJewel;

        ObjButtonAd = Add(UiKit.TextButton("ObjButtonAd", UiKit.ButtonStyle.Pink, "0/0", new Vector2(176f, 66f), 32f));
        ObjButtonAd.Position = ControlPosition;
        ObjButtonAd.Add(UiKit.Picture("Video", "ui/play_video", new Vector2(48f, 36f), Color.White, new Vector2(-48f, 0f)));
        TextAdCount = (Label)ObjButtonAd.FindChild("Text")!;
        TextAdCount.Font = "Display";
        TextAdCount.Position = new Vector2(22f, 0f);
        TextAdCount.Size = new Vector2(100f, 60f);
        ObjButtonAd.Clicked += OnPressAD;
    }

    public int Index => index;

    public int index { get; private set; }

    public UIPopupTileCollection? popupData { get; private set; }

    public Button ImageTile { get; }

    public Image NewBadge { get; }

    public Image HotBadge { get; }

    public Image PremiumBadge { get; }

    public Button ObjButtonAd { get; }

    public Button ObjButtonJewel { get; }

    public Label TextJewelPrice { get; }

    public Image ObjSelectedFrame { get; }

    public Image ObjLockByJewel { get; }

    public Image ObjLockByAD { get; }

    public Image[] ObjLockIcons { get; }

    public Label TextAdCount { get; }

    /// <summary>Builds the unlock effect (the cell's template of it).</summary>
    public Func<Node> unlockEffectTemplate { get; set; } = static () => new TileUnlockEffect();

    /// <summary>Whether the unlock effect is running.</summary>
    public bool IsUnlocking { get; private set; }

    private TileSheetCustomData? Skin => TileData.Inst.dicTileSheetData.TryGetValue(index, out var skin) ? skin : null;

    public void SetData(int index, UIPopupTileCollection? popupData)
    {
        this.index = index;
        this.popupData = popupData;
        var skin = Skin;
        if (skin == null)
        {
            Log.Warn("collection cell for a skin not in the table : " + index);
            return;
        }
        NewBadge.SetActive(skin.Tag == 1);
        HotBadge.SetActive(skin.Tag == 2);
        PremiumBadge.SetActive(skin.Tag == 3);
        var pictures = TileData.Inst.listSingleTileSprite;
        ImageTile.Sprite = index >= 1 && index <= pictures.Count ? pictures[index - 1] : null;
        ChangeLockType(skin.LockType);
        if (skin.LockType == TileData.TileLockType.Ad)
        {
            UpdateAdCount(index);
        }
        SelectedTile(index == PlayerDataManager.Inst.TileIndex);
    }

    /// <summary>Shows the cover and the control of a lock type; <see cref="TileData.TileLockType.None"/> leaves the cell as it is.</summary>
    public void ChangeLockType(TileData.TileLockType newLockType)
    {
        if (newLockType == TileData.TileLockType.None)
        {
            return;
        }
        var byAd = newLockType == TileData.TileLockType.Ad;
        var byJewel = newLockType == TileData.TileLockType.Jewel;
        ObjLockByAD.SetActive(byAd);
        ObjButtonAd.SetActive(byAd);
        ObjLockByJewel.SetActive(byJewel);
        ObjButtonJewel.SetActive(byJewel);
        if (byJewel)
        {
            TextJewelPrice.Text = (Skin?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the videos still to watch of the total, and one icon for each still to watch.</summary>
    public void UpdateAdCount(int index)
    {
        var remain = Math.Max(0, Skin?.AdCount ?? 0);
        TextAdCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", remain, TileData.Inst.GetSheetAdCount(index));
        var shown = Math.Min(remain, ObjLockIcons.Length);
        for (var i = 0; i < ObjLockIcons.Length; i++)
        {
            ObjLockIcons[i].SetActive(i < remain);
            // The icons still shown sit centred under the lock.
            ObjLockIcons[i].Position = new Vector2((i - (shown - 1) / 2f) * 26f, 0f);
        }
    }

    public void SelectedTile(bool selected)
    {
        ObjSelectedFrame.SetActive(selected);
        _selectedCheck.SetActive(selected);
    }

    /// <summary>The skin's voice.</summary>
    public void PlayTileSound() => SoundSFX.Play(SFXIndex.GameStartButton_0 + (Skin?.Voice ?? 0));

    public void OnPressSelectTile()
    {
        PlayTileSound();
        var skin = Skin;
        var player = PlayerDataManager.Inst;
        if (skin != null && skin.LockType == TileData.TileLockType.Free && index != player.TileIndex)
        {
            SoundSFX.Play(SFXIndex.Click);
            AppEventManager.Inst.SendAppEventTileChanged(player.TileIndex, index);
            player.SetTileIndex(index);
            SelectedTile(true);
            popupData?.OnEventTileSelectedCallBack();
            return;
        }
        popupData?.OnPressSelectLockedTile(index);
    }

    /// <summary>Spends the price and unlocks the skin; with too few jewels nothing is taken and the player is told.</summary>
    public void OnPressBuyByJewel()
    {
        SoundSFX.Play(SFXIndex.Click);
        if (IsUnlocking)
        {
            return;
        }
        // The wallet, the unlock and the selection are stored together before the effect plays, so
        // quitting during the effect never loses the jewels without the skin.
        if (!TileData.Inst.UnlockByJewel(index))
        {
            UIManager.Inst.ShowToast(Texts.Get("TILE_NOT_ENOUGH_JEWELS", "Not enough jewels"));
            return;
        }
        if (UITopMenu.HasInstance)
        {
            UITopMenu.Inst.ShowDecreaseJewelEffect();
        }
        UnlockTile(false);
    }

    public void OnPressAD()
    {
        SoundSFX.Play(SFXIndex.Click);
        if (IsUnlocking)
        {
            return;
        }
        if (ReachabilityManager.Inst.IsOffline)
        {
            PopupManager.Inst.Open(PopupType.PopupNetworkOffline);
            return;
        }
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Tile_Unlock, OnRewardedByAD, null);
    }

    private void OnRewardedByAD()
    {
        // The video counts even if the collection was closed meanwhile; the cell only shows it.
        var owned = TileData.Inst.CountVideoForUnlock(index);
        if (IsDestroyed)
        {
            if (owned)
            {
                PlayerDataManager.Inst.TileSelectorRefresh?.Invoke();
            }
            return;
        }
        UnlockTile(true);
    }

    /// <summary>Plays the unlock effect over a change already stored, then shows it: one video fewer, or the skin owned and selected.</summary>
    public void UnlockTile(bool isReviveForAd)
    {
        IsUnlocking = true;
        StartRoutine(UnlockEffect(isReviveForAd));
    }

    private IEnumerator UnlockEffect(bool isReviveForAd)
    {
        DisableInput();
        var effect = unlockEffectTemplate();
        effect.Position = TilePosition;
        Add(effect);
        StartRoutine(DestroyLater(effect));
        yield return Wait.Seconds(UnlockEffectSeconds);
        SoundSFX.Play(SFXIndex.UseJewelInLobby);
        IsUnlocking = false;
        var skin = Skin;
        if (isReviveForAd && skin != null && skin.LockType == TileData.TileLockType.Ad)
        {
            UpdateAdCount(index);
            EnableInput();
            yield break;
        }
        ChangeLockType(TileData.TileLockType.Free);
        SelectedTile(true);
        popupData?.OnEventTileSelectedCallBack();
        EnableInput();
    }

    private IEnumerator DestroyLater(Node effect)
    {
        yield return Wait.Seconds(UnlockEffectSeconds);
        effect.Destroy();
    }

    protected override void OnDisable()
    {
        // Closed in the middle of the effect (the back key): touches must not stay off.
        if (_inputDisabled)
        {
            EnableInput();
        }
        // The unlock is already stored; the lobby's selector still has to show the new skin.
        if (IsUnlocking && TileData.Inst.OwnedTile(index))
        {
            popupData?.onEventTileSelectedCallBack?.Invoke();
        }
        IsUnlocking = false;
    }

    private void DisableInput()
    {
        _inputDisabled = true;
        UIManager.Inst.DisableEventSystem();
    }

    private void EnableInput()
    {
        _inputDisabled = false;
        UIManager.Inst.EnableEventSystem();
    }

    private static Image LockCover(string name)
    {
        var cover = new Image(name) { Size = TileSize, FallbackColor = new Color(0.16f, 0.1f, 0.3f, 0.55f), CornerRadius = 18f };
        cover.Add(UiKit.Picture("Lock", "ui/lock", new Vector2(56f, 64f), UiKit.Gold, new Vector2(0f, 10f)));
        return cover;
    }
}
