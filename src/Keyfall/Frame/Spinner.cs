/*
 * Turns a loading image at a steady rate by advancing its rotation on each update.
 */
using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>The turning loading indicator.</summary>
public sealed class Spinner : Image
{
    private const float DegreesPerSecond = 300f;

    public Spinner(string name) : base(name, "ui/loading")
    {
        Size = new Vector2(110f, 110f);
        FallbackColor = Color.FromHex("#FF8FC0");
        CornerRadius = 30f;
    }

    protected override void Update()
    {
        // Scaling by frame time makes one turn take 1.2 seconds at any frame rate.
        Rotation = (Rotation - DegreesPerSecond * World!.Frame.DeltaTime) % 360f;
    }
}
