using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// The rewarded video of the local service: a full-screen animated card promoting a song of the
/// catalogue, with a countdown to the reward and a close control. Closing before the countdown
/// has run out earns nothing.
/// </summary>
public sealed class SponsoredVideoCard : Node
{
    private const int LaneCount = 4;
    private const float LaneWidth = 150f;
    // A game row's shape at this lane width (the game's lanes are 180 wide and its rows 285 tall).
    private const float RowHeight = LaneWidth * 285f / 180f;
    private const float BoardHeight = 520f;
    private const float ScrollSpeed = 260f;
    /// <summary>Rows pass this height (from the board's centre) as the player would touch them.</summary>
    private const float TouchLine = -BoardHeight / 2f + RowHeight * 0.6f;
    private static readonly int[] LanePattern = { 1, 3, 0, 2, 1, 2, 0, 3 };
    private readonly LocalRewardedAd _ad;
    private readonly Label _countdown;
    private readonly Image[] _tiles = new Image[4];
    private readonly string _tileSprite;
    private int _nextLane;
    private readonly Image _singer;
    private float _remaining;
    private bool _earned;

    public SponsoredVideoCard(LocalRewardedAd ad, Music? song) : base("SponsoredVideoCard")
    {
        _ad = ad;
        _remaining = ad.VideoSeconds;
        FillParent = true;
        Add(new Image("Back") { FillParent = true, Mode = ImageMode.Cover, HitTestable = true, FallbackColor = Color.FromHex("#120A26") });
        // A soft light behind the singer that fades out before the board.
        Add(new Image("Glow", "ui/video_glow") { Size = new Vector2(680f, 680f), Position = new Vector2(0f, 250f), FallbackColor = Color.Clear });
        var lanes = Add(new Image("Lanes") { Size = new Vector2(LaneWidth * LaneCount, BoardHeight), Position = new Vector2(0f, -360f), FallbackColor = new Color(1f, 1f, 1f, 0.06f), CornerRadius = 24f, ClipChildren = true });
        for (var divider = 1; divider < LaneCount; divider++)
        {
            lanes.Add(new Image("Divider" + divider) { Size = new Vector2(2f, BoardHeight), Position = new Vector2(LaneX(divider) - LaneWidth / 2f, 0f), FallbackColor = new Color(1f, 1f, 1f, 0.12f) });
        }
        // One cat tile a row on the game's row grid, scrolling down; a row turns to its touched look at the touch line.
        _tileSprite = "skins/01_tile";
        for (var i = 0; i < _tiles.Length; i++)
        {
            _tiles[i] = lanes.Add(new Image("Tile" + i, _tileSprite) { Size = new Vector2(LaneWidth - 6f, RowHeight - 6f), FallbackColor = Color.FromHex("#2B1F4D"), CornerRadius = 12f });
            PlaceRow(_tiles[i], -BoardHeight / 2f + RowHeight * (i + 0.5f));
        }
        // The cat of the player's collection sings along: a gentle bob and pulse.
        _singer = Add(new Image("Singer", "skins/02_lobby") { Size = new Vector2(300f, 300f), Position = new Vector2(0f, 300f), FallbackColor = UiKit.Pink, CornerRadius = 60f });
        var sponsored = Add(new Image("Tag") { Size = new Vector2(190f, 56f), Position = new Vector2(-240f, 580f), FallbackColor = new Color(1f, 1f, 1f, 0.16f), CornerRadius = 28f });
        sponsored.Add(UiKit.Text("Text", "Sponsored", new Vector2(180f, 50f), 26f, Color.White, key: "AD_SPONSORED"));
        var title = Add(UiKit.Text("Headline", "Now playing in Keyfall", new Vector2(660f, 80f), 40f, Color.FromHex("#FFD8F0"), "Display", "AD_HEADLINE"));
        title.Position = new Vector2(0f, 110f);
        var songTitle = Add(UiKit.Text("Song", song?.musicTitle ?? "Keyfall", new Vector2(660f, 100f), 54f, Color.White, "Display"));
        songTitle.Position = new Vector2(0f, 40f);
        var composer = Add(UiKit.Text("Composer", song?.musicComposer ?? "", new Vector2(660f, 60f), 30f, new Color(1f, 1f, 1f, 0.7f)));
        composer.Position = new Vector2(0f, -20f);
        _countdown = Add(new Label("Countdown") { Size = new Vector2(330f, 60f), Position = new Vector2(80f, 580f), FontSize = 30f, Color = Color.White, Align = TextAlign.Right });
        _countdown.Add(new Common.LocalizingFont());
        BtnClose = Add(UiKit.CloseButton(new Vector2(310f, 580f)));
        BtnClose.Size = new Vector2(72f, 72f);
        BtnClose.Clicked += Close;
        ShowCountdown();
    }

    public Button BtnClose { get; }

    public bool RewardEarned => _earned;

    public string CountdownText => _countdown.Text;

    public void Close()
    {
        if (IsDestroyed)
        {
            return;
        }
        Destroy();
        _ad.Finish();
    }

    protected override void Update()
    {
        var dt = World!.Frame.DeltaTime;
        var beat = (float)World.Frame.Time * 6f;
        var pulse = 1f + 0.05f * MathF.Sin(beat);
        _singer.Scale = new Vector2(pulse, pulse);
        _singer.Rotation = 6f * MathF.Sin(beat * 0.5f);
        foreach (var tile in _tiles)
        {
            var y = tile.Position.Y - ScrollSpeed * dt;
            if (y < -BoardHeight / 2f - RowHeight / 2f)
            {
                PlaceRow(tile, y + RowHeight * _tiles.Length);
            }
            else
            {
                tile.Position = new Vector2(tile.Position.X, y);
                if (y < TouchLine)
                {
                    tile.Sprite = "game/touched_tile";
                }
            }
        }
        if (_earned)
        {
            return;
        }
        _remaining -= dt;
        if (_remaining <= 0f)
        {
            _earned = true;
            _ad.MarkRewardEarned();
        }
        ShowCountdown();
    }

    private static float LaneX(int lane) => (lane - (LaneCount - 1) / 2f) * LaneWidth;

    /// <summary>A row (re)enters at a height with the next lane of the pattern and its cat showing.</summary>
    private void PlaceRow(Image tile, float y)
    {
        var lane = LanePattern[_nextLane++ % LanePattern.Length];
        tile.Position = new Vector2(LaneX(lane), y);
        tile.Sprite = y < TouchLine ? "game/touched_tile" : _tileSprite;
    }

    private void ShowCountdown()
    {
        _countdown.Text = _earned
            ? Texts.Get("AD_REWARD_EARNED", "Reward earned!")
            : Texts.Format("AD_REWARD_COUNTDOWN", "Reward in {0}", (int)MathF.Ceiling(_remaining));
    }
}
