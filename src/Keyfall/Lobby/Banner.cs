using System.Collections;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>
/// A notice that slides down from the top edge, holds for 2 s and slides back up, then removes
/// itself: 2.85 s in all, whatever scene is shown meanwhile. Nothing closes it earlier.
/// </summary>
public abstract class Banner : Node
{
    public const float tweenValueInTime = 0.4f;
    public const float tweenValueOutTime = 0.45f;
    public const float tweenValueShowingTime = 2f;
    public const float HiddenOffset = 55f;

    /// <summary>The card's height; at the hidden offset it sits just above the top edge.</summary>
    public const float CardHeight = 104f;

    /// <summary>On a sideways screen the background leaves this much free at each side.</summary>
    public const float LandscapeInset = 300f;

    private const float CardMargin = 12f;
    private readonly Image _card;

    protected Banner(string name) : base(name)
    {
        ObjectMainView = Add(new Node("MainView") { Position = new Vector2(0f, HiddenOffset) });
        BGRectTransform = ObjectMainView.Add(new Node("BG") { Size = new Vector2(World.CanvasSize.X, CardHeight) });
        // A soft shadow and a fully opaque card: the top bar beneath never shows through.
        BGRectTransform.Add(new Image("Shadow")
        {
            Size = new Vector2(World.CanvasSize.X - 2f * CardMargin + 8f, CardHeight + 10f),
            Position = new Vector2(0f, -6f),
            FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.22f),
            CornerRadius = 30f,
        });
        _card = BGRectTransform.Add(new Image("Card")
        {
            Size = new Vector2(World.CanvasSize.X - 2f * CardMargin, CardHeight),
            FallbackColor = Color.FromHex("#FFF6FB"),
            CornerRadius = 26f,
            HitTestable = true,
        });
        // The frame is a ring with an open middle, so the card beneath gives the fill; without the picture the card alone reads.
        _card.Add(new Image("Frame", "ui/banner_frame") { FillParent = true, Mode = ImageMode.Sliced, SliceBorder = 26f, FallbackColor = Color.Clear });
        Content = _card.Add(new Node("Content") { Size = new Vector2(World.CanvasSize.X - 2f * CardMargin, CardHeight) });
    }

    /// <summary>The sliding part.</summary>
    public Node ObjectMainView { get; }

    /// <summary>The background, as wide as the screen less the sideways insets.</summary>
    public Node BGRectTransform { get; }

    /// <summary>The fixed-width layer the kinds put their pictures and texts on.</summary>
    protected Node Content { get; }

    public float fromY { get; private set; }

    /// <summary>True during the hold between sliding in and sliding out.</summary>
    public bool isShowing { get; private set; }

    /// <summary>The background's last left offset.</summary>
    public float resizePosMin { get; private set; }

    /// <summary>The background's last right offset.</summary>
    public float resizePosMax { get; private set; }

    internal BannerManager? Owner { get; set; }

    /// <summary>Tells the manager this banner has gone.</summary>
    public virtual void CloseBanner() => Owner?.Close();

    protected override void Start()
    {
        World!.TargetFrameRate = GlobalSetting.FPS;
        fromY = HiddenOffset;
        Position = Vector2.Zero;
        ObjectMainView.Position = new Vector2(0f, fromY);
        ResizeBackground();
        StartRoutine(Show());
    }

    protected override void Update() => ResizeBackground();

    private IEnumerator Show()
    {
        Tween.Move(ObjectMainView, new Vector2(0f, -fromY), tweenValueInTime, Ease.OutCubic);
        SoundSFX.Play(SFXIndex.GetJewelInShop1);
        yield return Wait.Seconds(tweenValueInTime);
        isShowing = true;
        yield return Wait.Seconds(tweenValueShowingTime);
        isShowing = false;
        yield return Hide();
    }

    private IEnumerator Hide()
    {
        Tween.Move(ObjectMainView, new Vector2(0f, fromY), tweenValueOutTime, Ease.InCubic);
        yield return Wait.Seconds(tweenValueOutTime * 0.25f);
        SoundSFX.Play(SFXIndex.GetJewelInShop1);
        yield return Wait.Seconds(tweenValueOutTime * 0.75f);
        CloseBanner();
        Destroy();
    }

    private void ResizeBackground()
    {
        var screen = Owner?.ScreenSize() ?? World.CanvasSize;
        var inset = screen.X > screen.Y ? LandscapeInset : 0f;
        resizePosMin = inset;
        resizePosMax = -inset;
        var width = MathF.Max(0f, screen.X - resizePosMin + resizePosMax);
        var height = BGRectTransform.Size.Y;
        if (BGRectTransform.Size.X != width)
        {
            BGRectTransform.Size = new Vector2(width, height);
            _card.Size = new Vector2(MathF.Max(0f, width - 2f * CardMargin), height);
        }
    }
}
