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
    private readonly LocalRewardedAd _ad;
    private readonly Label _countdown;
    private readonly Image[] _tiles = new Image[LaneCount * 2];
    private readonly Image _singer;
    private float _remaining;
    private bool _earned;

    public SponsoredVideoCard(LocalRewardedAd ad, Music? song) : base("SponsoredVideoCard")
    {
        _ad = ad;
        _remaining = ad.VideoSeconds;
        FillParent = true;
        Add(new Image("Back") { FillParent = true, HitTestable = true, FallbackColor = Color.FromHex("#120A26") });
        Add(new Image("Glow") { Size = new Vector2(720f, 720f), Position = new Vector2(0f, 160f), FallbackColor = Color.FromHex("#3B1F73"), CornerRadius = 360f });
        var lanes = Add(new Image("Lanes") { Size = new Vector2(600f, 520f), Position = new Vector2(0f, -360f), FallbackColor = new Color(1f, 1f, 1f, 0.06f), CornerRadius = 30f, ClipChildren = true });
        for (var i = 0; i < _tiles.Length; i++)
        {
            var lane = i % LaneCount;
            var pink = i % 3 == 0;
            _tiles[i] = lanes.Add(new Image("Tile" + i, pink ? null : "skins/01_tile") { Size = new Vector2(140f, 200f), FallbackColor = pink ? Color.FromHex("#FF6FA8") : Color.FromHex("#2B1F4D"), CornerRadius = 16f });
            _tiles[i].Position = new Vector2(-225f + lane * 150f, 300f - (i / LaneCount) * 300f - lane * 75f);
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
            var y = tile.Position.Y - 260f * dt;
            tile.Position = new Vector2(tile.Position.X, y < -360f ? y + 600f : y);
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

    private void ShowCountdown()
    {
        _countdown.Text = _earned
            ? Texts.Get("AD_REWARD_EARNED", "Reward earned!")
            : Texts.Format("AD_REWARD_COUNTDOWN", "Reward in {0}", (int)MathF.Ceiling(_remaining));
    }
}
