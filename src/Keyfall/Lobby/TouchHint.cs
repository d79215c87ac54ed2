using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The first-play hint: a bubble that nudges towards the play control.</summary>
public sealed class TouchHint : Node
{
    private readonly Node _bubble;

    public TouchHint() : base("TouchHint")
    {
        // Under the row's right half, pointing up at the play control: the song's title stays in view.
        _bubble = Add(new Image("Bubble") { Size = new Vector2(150f, 54f), Position = new Vector2(-90f, -48f), FallbackColor = Color.FromHex("#FFC93C"), CornerRadius = 27f });
        _bubble.Add(UiKit.Text("Text", "Touch here!", new Vector2(146f, 50f), 24f, UiKit.Ink, "Display", "LOBBY_TOUCH_HINT"));
        _bubble.Add(new Image("Arrow") { Size = new Vector2(22f, 22f), Position = new Vector2(70f, 20f), Rotation = 45f, FallbackColor = Color.FromHex("#FFC93C") });
    }

    // One tween running there and back for as long as the hint shows: nothing is made per nudge.
    protected override void Start() => Tween.Move(_bubble, _bubble.Position + new Vector2(14f, -8f), 0.45f, Ease.InOutQuad).Loop(TweenLoop.Yoyo);
}
