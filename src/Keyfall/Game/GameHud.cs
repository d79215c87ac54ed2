using System.Collections;
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// The game screen's displays over the rows: score with its pulse, message text, tier stars and
/// crowns with their light-up effect, the jewel counter, the background and its change at each star.
/// </summary>
public sealed class GameHud
{
    private const float TopLine = 500f;
    private static readonly Color PlateColor = new(1f, 1f, 1f, 0.82f);
    private readonly Image _descPlate;
    private const float PausedLine = 300f;
    /// <summary>Scores up to this are written out when the scene is built, so play never makes a number text.</summary>
    private const int PreparedNumbers = 2000;
    private readonly NumberText _numbers = new(prepared: PreparedNumbers);
    private readonly ScalePulse _scorePulse;
    private readonly ScalePulse _jewelPulse;
    private readonly Image[] _starEffects = new Image[3];
    private readonly Image[] _crownEffects = new Image[3];
    private readonly Image[] _starSlots = new Image[3];
    private readonly Image[] _crownSlots = new Image[3];

    public const float GentleGlow = 0.35f;
    public const float GentleFadeSeconds = 3f;

    public GameHud(Node screen)
    {
        ImgBG = screen.Add(new Image("ImgBG", GameLook.Background(0)) { Size = World.CanvasSize, Mode = ImageMode.Cover, FallbackColor = GameLook.BackgroundColor(0) });
        ImgTierChageEffectBG = screen.Add(new Image("ImgTierChageEffectBG", GameLook.Background(1)) { Size = World.CanvasSize, Mode = ImageMode.Cover, FallbackColor = GameLook.BackgroundColor(1) });
        ImgTierChageEffectBG.SetActive(false);
        if (ComfortSettings.Inst.HighContrast)
        {
            // A plain white board: the tiles are what the player reads, and nothing behind them moves.
            ImgBG.Sprite = null;
            ImgBG.FallbackColor = GameLook.HighContrastBoard;
        }
        Overlay = new Node("Hud") { Size = World.CanvasSize };
        textScore = Overlay.Add(new Label("textScore", "0")
        {
            Font = "Display", FontSize = 110f, Size = new Vector2(600f, 150f), Position = new Vector2(0f, TopLine),
            Color = GameLook.ScoreText, OutlineColor = Color.White, OutlineWidth = 4f,
        });
        // A soft plate under the messages and the jewel count, so they read over the bonus tiles that pass beneath.
        _descPlate = Overlay.Add(new Image("DescPlate") { Size = new Vector2(600f, 116f), Position = new Vector2(0f, TopLine), FallbackColor = PlateColor, CornerRadius = 58f });
        _descPlate.SetActive(false);
        textDesc = Overlay.Add(new Label("textDesc", "")
        {
            Font = "Display", FontSize = 72f, Size = new Vector2(680f, 130f), Position = new Vector2(0f, TopLine),
            Color = GameLook.ScoreText, OutlineColor = Color.White, OutlineWidth = 4f,
        });
        // The banners appear mid-song: their glyphs are made while the start row waits.
        textDesc.Prepare(GameText.Get("GAME_TEXT_BONUS_TIME"));
        textDesc.Prepare(GameText.Get("GAME_TEXT_ENDLESS_TIME"));
        textPaused = Overlay.Add(new Label("textPaused", GameText.Get("GAME_TEXT_PAUSED"))
        {
            Font = "Display", FontSize = 80f, Size = new Vector2(680f, 110f), Position = new Vector2(0f, PausedLine),
            Color = GameLook.ScoreText, OutlineColor = Color.White, OutlineWidth = 4f,
        });
        textPaused.SetActive(false);
        UITier = Overlay.Add(new Node("UITier") { Position = new Vector2(0f, TopLine) });
        // Unlit slots under the icons show how many of the three are won; each light-up glow lies behind its icon.
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 130f;
            _starSlots[i] = UITier.Add(new Image("StarSlot" + i, "ui/star_off") { Size = new Vector2(110f, 110f), Position = new Vector2(x, 0f), FallbackColor = Color.FromHex("#00000030"), CornerRadius = 55f });
            _crownSlots[i] = UITier.Add(new Image("CrownSlot" + i, "ui/crown_off") { Size = new Vector2(120f, 100f), Position = new Vector2(x, 0f), FallbackColor = Color.FromHex("#00000030"), CornerRadius = 20f });
        }
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 130f;
            _starEffects[i] = UITier.Add(new Image("EffStarOn", "game/tierup_effect") { Size = new Vector2(220f, 220f), Position = new Vector2(x, 0f), FallbackColor = Color.FromHex("#FFFFFF80"), CornerRadius = 110f });
            _crownEffects[i] = UITier.Add(new Image("EffCrownOn", "game/tierup_effect") { Size = new Vector2(220f, 220f), Position = new Vector2(x, 0f), FallbackColor = Color.FromHex("#FFFFFF80"), CornerRadius = 110f });
        }
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 130f;
            ObjTierStar[i] = UITier.Add(new Image("Star" + i, "ui/star_on") { Size = new Vector2(110f, 110f), Position = new Vector2(x, 0f), FallbackColor = Color.FromHex("#FFC83D"), CornerRadius = 55f });
            ObjTierCrown[i] = UITier.Add(new Image("Crown" + i, "ui/crown_on") { Size = new Vector2(120f, 100f), Position = new Vector2(x, 0f), FallbackColor = Color.FromHex("#FF9F1C"), CornerRadius = 20f });
        }
        UIJewel = Overlay.Add(new Node("UIJewel") { Position = new Vector2(0f, TopLine - 120f) });
        UIJewel.Add(new Image("Plate") { Size = new Vector2(230f, 84f), Position = new Vector2(0f, 0f), FallbackColor = PlateColor, CornerRadius = 42f });
        UIJewel.Add(new Image("Icon", "ui/jewel") { Size = new Vector2(64f, 64f), Position = new Vector2(-50f, 0f), FallbackColor = Color.FromHex("#36D6E7"), CornerRadius = 14f });
        textJewel = UIJewel.Add(new Label("Count", "0") { Font = "Display", FontSize = 60f, Size = new Vector2(140f, 80f), Position = new Vector2(40f, 0f), Align = TextAlign.Left, Color = Color.FromHex("#1B8FA0"), OutlineColor = Color.White, OutlineWidth = 3f });
        objButtonStartCancel = Overlay.Add(new Button("objButtonStartCancel", "ui/button_close") { Size = new Vector2(90f, 90f), Position = new Vector2(-300f, 580f), FallbackColor = Color.FromHex("#00000055"), CornerRadius = 45f });
        _scorePulse = new ScalePulse(textScore, 1.2f, 0.1f);
        _jewelPulse = new ScalePulse(UIJewel, 1.5f, 0.1f, Ease.InCubic);
        // Read ahead, so a star's change of background never waits on the disk in the middle of a run.
        foreach (var sprite in arraySpriteBG)
        {
            World.Current.WantPicture(sprite);
        }
    }

    public Image ImgBG { get; }

    public Image ImgTierChageEffectBG { get; }

    /// <summary>The layer of displays; the scene puts it above the rows.</summary>
    public Node Overlay { get; }

    public Label textScore { get; }

    public Label textDesc { get; }

    /// <summary>Takes the message and its plate away.</summary>
    public void HideTextDesc()
    {
        textDesc.SetActive(false);
        _descPlate.SetActive(false);
    }

    public Node UITier { get; }

    /// <summary>"Paused", under the score while the run waits for the resume control.</summary>
    public Label textPaused { get; }

    public Image[] ObjTierStar { get; } = new Image[3];

    public Image[] ObjTierCrown { get; } = new Image[3];

    public Node UIJewel { get; }

    public Label textJewel { get; }

    public Button objButtonStartCancel { get; }

    /// <summary>Background pictures by star tier; the same set serves the Christmas period until it has its own.</summary>
    public string[] arraySpriteBG { get; } = { GameLook.Background(1), GameLook.Background(2), GameLook.Background(3) };

    public string[] arraySpriteBGEventChristmas { get; } = { GameLook.Background(1), GameLook.Background(2), GameLook.Background(3) };

    /// <summary>The displays at a run's start: score "0" shown, tiers, jewels and message hidden.</summary>
    public void ResetForRun()
    {
        UITier.SetActive(false);
        UIJewel.SetActive(false);
        textScore.SetActive(true);
        HideTextDesc();
        textPaused.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            ObjTierStar[i].SetActive(false);
            ObjTierCrown[i].SetActive(false);
        }
        ShowTierSlots(crowns: false);
        ShowScore(0);
    }

    public void ShowPaused(bool paused) => textPaused.SetActive(paused);

    public void ShowScore(int score)
    {
        textScore.Text = _numbers.Get(score);
        _scorePulse.Play();
    }

    /// <summary>Writes the run's jewels into the counter and pulses it.</summary>
    public void PlayEffectGetJewel(int savedJewel)
    {
        textJewel.Text = _numbers.Get(savedJewel);
        _jewelPulse.Play();
    }

    public void Step(float deltaTime)
    {
        _scorePulse.Step(deltaTime);
        _jewelPulse.Step(deltaTime);
    }

    public string GetCurrentPeriodEventBGSprite(int index, bool christmas)
    {
        var set = christmas ? arraySpriteBGEventChristmas : arraySpriteBG;
        return set[Math.Clamp(index, 0, set.Length - 1)];
    }

    /// <summary>The tier-up display: the star or crown lights up with its effect, then the score returns.</summary>
    public IEnumerator EffectUpgradeTier(int tier, GameManager owner, bool christmas)
    {
        UITier.SetActive(true);
        textScore.SetActive(false);
        UIJewel.SetActive(true);
        owner.PlayEffectGetJewel();
        ShowTierSlots(crowns: tier > 2);
        Image effect;
        var comfort = ComfortSettings.Inst;
        if (tier <= 2)
        {
            if (tier < arraySpriteBG.Length && !comfort.HighContrast)
            {
                owner.StartRoutine(ProcessFadeBG(tier, christmas));
            }
            ObjTierStar[tier].SetActive(true);
            effect = _starEffects[tier];
        }
        else
        {
            for (var i = 0; i < 3; i++)
            {
                ObjTierStar[i].SetActive(false);
            }
            ObjTierCrown[tier % 3].SetActive(true);
            effect = _crownEffects[tier % 3];
        }
        // Gentle flashes: the tier's glow is a soft one.
        effect.Opacity = comfort.GentleFlashes ? GentleGlow : 1f;
        effect.SetActive(true);
        yield return Wait.Seconds(1f);
        effect.SetActive(false);
        yield return Wait.Seconds(2f);
        UITier.SetActive(false);
        textScore.SetActive(true);
        UIJewel.SetActive(false);
    }

    /// <summary>The unlit slots of the row being filled (stars, then crowns); a glow left by a stopped display goes.</summary>
    private void ShowTierSlots(bool crowns)
    {
        for (var i = 0; i < 3; i++)
        {
            _starSlots[i].SetActive(!crowns);
            _crownSlots[i].SetActive(crowns);
            _starEffects[i].SetActive(false);
            _crownEffects[i].SetActive(false);
        }
    }

    /// <summary>Cross-fades the background to the picture of a star tier over one second (three with gentle flashes).</summary>
    public IEnumerator ProcessFadeBG(int tier, bool christmas)
    {
        var sprite = GetCurrentPeriodEventBGSprite(tier, christmas);
        var fallback = GameLook.BackgroundColor(tier + 1);
        var seconds = ComfortSettings.Inst.GentleFlashes ? GentleFadeSeconds : 1f;
        Tween.Fade(ImgBG, 0.5f, seconds);
        ImgTierChageEffectBG.Sprite = sprite;
        ImgTierChageEffectBG.FallbackColor = fallback;
        ImgTierChageEffectBG.Color = Color.White;
        ImgTierChageEffectBG.Opacity = 0.5f;
        ImgTierChageEffectBG.SetActive(true);
        Tween.Fade(ImgTierChageEffectBG, 1f, seconds);
        yield return Wait.Seconds(seconds);
        ImgBG.KillTweens();
        ImgBG.Sprite = sprite;
        ImgBG.FallbackColor = fallback;
        ImgBG.Color = Color.White;
        ImgBG.Opacity = 1f;
        ImgTierChageEffectBG.SetActive(false);
    }

    /// <summary>Shows a message in place of the score for three seconds.</summary>
    public IEnumerator ProcessShowingTextDesc(string text)
    {
        textScore.SetActive(false);
        UITier.SetActive(false);
        textDesc.Text = text;
        textDesc.SetActive(true);
        _descPlate.SetActive(true);
        yield return Wait.Seconds(3f);
        textScore.SetActive(true);
        HideTextDesc();
    }

    /// <summary>A jewel rising and fading where jewels were paid (a continue bought with jewels).</summary>
    public IEnumerator PlayEffectDecreaseJewel()
    {
        var effect = Overlay.Add(new Image("EffDecreaseJewel", "ui/jewel") { Size = new Vector2(90f, 90f), Position = new Vector2(0f, TopLine - 120f), FallbackColor = Color.FromHex("#36D6E7"), CornerRadius = 20f });
        Tween.Move(effect, new Vector2(0f, TopLine + 40f), 1.85f, Ease.OutCubic);
        Tween.Fade(effect, 0f, 1.85f);
        yield return Wait.Seconds(1.85f);
        effect.Destroy();
    }
}
