/*
 * Drags a slider in a headless host and checks the stepped levels it announces, its clamping and
 * its silent setter.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests.Widgets;

public class SliderTests
{
    [Fact]
    public void A_touch_or_a_drag_sets_the_level_in_steps_within_the_track()
    {
        var host = new HeadlessHost();
        var slider = host.World.Root.Add(new Slider("Level", new Vector2(200f, 20f)));
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        host.Step();

        // The track spans x -100 to 100, so this touch is at level 0.33 and snaps to 0.3; x 500
        // clamps to 1, and releasing there announces nothing more.
        host.TouchDown(new Vector2(-100f + 200f * 0.33f, 0f));
        host.TouchMove(new Vector2(-100f + 200f * 0.71f, 5f));
        host.TouchMove(new Vector2(500f, 0f));
        host.TouchUp(new Vector2(500f, 0f));
        host.Step();

        Assert.Equal(new[] { 0.3f, 0.7f, 1f }, heard.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(100f, 0f), slider.Knob.Position);
        slider.SetValueWithoutNotify(0f);
        Assert.Equal(3, heard.Count);
        Assert.False(slider.Fill.ActiveSelf);
        // NaN must not get through; the level stays 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }
}
