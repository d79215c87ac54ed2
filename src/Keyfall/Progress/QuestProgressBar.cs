using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>A quest's progress: a bar that fills towards the target, with "done / target" written over it.</summary>
public sealed class QuestProgressBar : Image
{
    private readonly Image _fill;
    private int _progress = -1;
    private int _target = -1;

    public QuestProgressBar(string name, Vector2 size) : base(name)
    {
        Size = size;
        FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.14f);
        CornerRadius = size.Y / 2f;
        _fill = Add(new Image("Fill") { Size = size, Pivot = new Vector2(0f, 0.5f), Position = new Vector2(-size.X / 2f, 0f), FallbackColor = UiKit.Mint, CornerRadius = size.Y / 2f });
        _fill.SetActive(false);
        Text = Add(UiKit.Text("TextMissionProgress", "", size, size.Y * 0.78f, UiKit.Ink, "Display"));
    }

    public Label Text { get; }

    /// <summary>How full the bar is drawn, 0 to 1.</summary>
    public float Ratio { get; private set; }

    public void Show(int progress, int target)
    {
        if (progress == _progress && target == _target)
        {
            return;
        }
        _progress = progress;
        _target = target;
        Text.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", progress, target);
        Ratio = target <= 0 ? 0f : Math.Clamp(progress / (float)target, 0f, 1f);
        // The fill is never narrower than it is tall, so its rounded ends keep their shape.
        _fill.Size = new Vector2(MathF.Max(Size.Y, Size.X * Ratio), Size.Y);
        _fill.SetActive(Ratio > 0f);
    }
}
