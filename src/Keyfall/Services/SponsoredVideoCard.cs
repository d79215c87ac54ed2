/*
 * Builds a full-screen card in its constructor, then animates it and counts down in Update. The
 * time comes from the ad's VideoSeconds; when it runs out, the card tells the ad that the reward
 * is earned but stays open. It leaves the screen through Close, which ends the ad whether or not
 * the reward was earned, so the ad learns of the reward before it is finished.
 */
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;

namespace Keyfall.Services;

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
    private readonly Node _disc;
    /// <summary>
    /// Seconds left until the reward; it no longer changes once _earned is set.
    /// </summary>
    private float _remaining;
    private bool _earned;

    public SponsoredVideoCard(LocalRewardedAd ad, Music? song) : base("SponsoredVideoCard")
    {
        _ad = ad;
        _remaining = ad.VideoSeconds;
        FillParent = true;
        Add(new Image("Back") { FillParent = true, HitTestable = true, FallbackColor = Color.FromHex("#120A26") });
        Add(new Image("Glow") { Size = new Vector2(720f, 720f), Position = new Vector2(0f, 160f), FallbackColor = Color.FromHex("#3B1F73"), CornerRadius = 360f });
        var lanes = Add(new Node("Lanes") { Position = new Vector2(0f, -330f) });
        for (var i = 0; i < _tiles.Length; i++)
        {
            var lane = i % LaneCount;
            _tiles[i] = lanes.Add(new Image("Tile" + i) { Size = new Vector2(120f, 170f), FallbackColor = i % 3 == 0 ? Color.FromHex("#FF6FA8") : Color.FromHex("#1B1233"), CornerRadius = 14f });
            // Two rows of four tiles, 300 apart, with each lane 75 lower than the one before. Tile
            // 5 is lane 1 of row 1: x = -225 + 150 = -75, y = 300 - 300 - 75 = -75.
            _tiles[i].Position = new Vector2(-225f + lane * 150f, 300f - (i / LaneCount) * 300f - lane * 75f);
        }
        _disc = Add(new Image("Disc", "ui/jewel") { Size = new Vector2(200f, 200f), Position = new Vector2(0f, 250f), FallbackColor = Color.FromHex("#FFC93C"), CornerRadius = 100f });
        _disc.Add(new Image("Hole") { Size = new Vector2(60f, 60f), FallbackColor = Color.FromHex("#120A26"), CornerRadius = 30f });
        var sponsored = Add(new Image("Tag") { Size = new Vector2(190f, 56f), Position = new Vector2(-240f, 580f), FallbackColor = new Color(1f, 1f, 1f, 0.16f), CornerRadius = 28f });
        sponsored.Add(UiKit.Text("Text", "Sponsored", new Vector2(180f, 50f), 26f, Color.White, key: "AD_SPONSORED"));
        var title = Add(UiKit.Text("Headline", "Now playing in Keyfall", new Vector2(660f, 80f), 40f, Color.FromHex("#FFD8F0"), "Display", "AD_HEADLINE"));
        title.Position = new Vector2(0f, 90f);
        var songTitle = Add(UiKit.Text("Song", song?.musicTitle ?? "Keyfall", new Vector2(660f, 100f), 54f, Color.White, "Display"));
        songTitle.Position = new Vector2(0f, 20f);
        var composer = Add(UiKit.Text("Composer", song?.musicComposer ?? "", new Vector2(660f, 60f), 30f, new Color(1f, 1f, 1f, 0.7f)));
        composer.Position = new Vector2(0f, -40f);
        _countdown = Add(new Label("Countdown") { Size = new Vector2(330f, 60f), Position = new Vector2(110f, 580f), FontSize = 30f, Color = Color.White, Align = TextAlign.Right });
        _countdown.Add(new L10n.LocalizingFont());
        BtnClose = Add(UiKit.CloseButton(new Vector2(310f, 580f)));
        BtnClose.Size = new Vector2(72f, 72f);
        BtnClose.Clicked += Close;
        // Fills in the label before the first Update; it needs _countdown and _remaining to be set
        // already.
        ShowCountdown();
    }

    public Button BtnClose { get; }

    public bool RewardEarned => _earned;

    public string CountdownText => _countdown.Text;

    public void Close()
    {
        // A repeated call on a destroyed card must not finish the ad again.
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
        // A full turn takes four seconds; the remainder keeps the angle from growing without
        // limit.
        _disc.Rotation = (_disc.Rotation - 90f * dt) % 360f;
        var pulse = 1f + 0.05f * MathF.Sin((float)World.Frame.Time * 6f);
        _disc.Scale = new Vector2(pulse, pulse);
        foreach (var tile in _tiles)
        {
            var y = tile.Position.Y - 260f * dt;
            // A tile that falls below -300 jumps up by 600, two row heights, so the spacing within
            // its lane is kept: -302 becomes 298.
            tile.Position = new Vector2(tile.Position.X, y < -300f ? y + 600f : y);
        }
        // The animation above goes on after the reward, but the countdown stops here, so
        // MarkRewardEarned is called only once.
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
        // Also runs in the frame that earns the reward, which switches the label to the earned
        // text.
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        _countdown.Text = _earned
            ? Texts.Get("AD_REWARD_EARNED", "Reward earned!")
            : Texts.Format("AD_REWARD_COUNTDOWN", "Reward in {0}", (int)MathF.Ceiling(_remaining));
    }
}
