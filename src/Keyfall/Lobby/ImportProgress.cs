using System.Collections;
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Lobby;

/// <summary>A pill above the song list while a dropped file is being made into a song: its name and a bar that sweeps to and fro.</summary>
public sealed class ImportProgress : Node
{
    private const float TrackWidth = 520f;
    private const float SweepWidth = 140f;

    private readonly Label _text;
    private readonly Image _sweep;
    private Routine? _sweeping;

    public ImportProgress() : base("ImportProgress")
    {
        Position = new Vector2(0f, -360f);
        var pill = Add(new Image("Pill") { Size = new Vector2(600f, 120f), FallbackColor = new Color(0.1f, 0.06f, 0.2f, 0.92f), CornerRadius = 40f });
        _text = pill.Add(new Label("Text") { Size = new Vector2(560f, 60f), Position = new Vector2(0f, 18f), FontSize = 28f, Color = Color.White });
        pill.Add(new Image("Track") { Size = new Vector2(TrackWidth, 12f), Position = new Vector2(0f, -30f), FallbackColor = new Color(1f, 1f, 1f, 0.18f), CornerRadius = 6f });
        _sweep = pill.Add(new Image("Sweep") { Size = new Vector2(SweepWidth, 12f), Position = new Vector2(0f, -30f), FallbackColor = UiKit.Pink, CornerRadius = 6f });
    }

    public string Text => _text.Text;

    public void Show(string text)
    {
        LocalizingStringManager.Inst.SetFont(_text);
        _text.Text = text;
        if (!ActiveSelf)
        {
            SetActive(true);
        }
        if (_sweeping == null || _sweeping.IsDone)
        {
            _sweeping = StartRoutine(Sweep());
        }
    }

    /// <summary>The bar runs from end to end of its track and back, a second each way, while the pill shows.</summary>
    private IEnumerator Sweep()
    {
        var reach = (TrackWidth - SweepWidth) / 2f;
        var elapsed = 0f;
        while (true)
        {
            elapsed += World!.Frame.DeltaTime;
            var phase = elapsed % 2f;
            var along = phase < 1f ? phase : 2f - phase;
            _sweep.Position = new Vector2(-reach + 2f * reach * Easing.Evaluate(Ease.InOutCubic, along), _sweep.Position.Y);
            yield return null;
        }
    }
}
