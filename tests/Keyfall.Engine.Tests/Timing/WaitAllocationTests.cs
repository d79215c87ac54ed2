/*
 * Checks that a routine looping over waits allocates nothing once it has warmed up.
 */
using System.Collections;

namespace Keyfall.Engine.Tests;

public class WaitAllocationTests
{
    [Fact]
    public void ARoutineWaitingInALoopAllocatesNothingPerFrame()
    {
        var host = new HeadlessHost();
        var blinker = host.World.Root.Add(new ProbeNode("Blinker"));
        var blinks = 0;
        IEnumerator Blink()
        {
            while (true)
            {
                yield return Wait.Seconds(0.45f);
                blinks++;
                yield return null;
            }
        }
        blinker.StartRoutine(Blink());
        host.StepFrames(120);

        var allocated = ThreadAllocations.Over(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                host.World.Step(1f / 60f);
            }
        });

        // A cycle is 27 frames of waiting plus one, so the 600 measured frames hold about 21
        // blinks and the warm-up adds the rest.
        Assert.InRange(blinks, 24, 26);
        Assert.Equal(0, allocated);
        // Equal durations share one wait object, which avoids an allocation per loop.
        Assert.Same(Wait.Seconds(0.45f), Wait.Seconds(0.45f));
        Assert.Equal(0.3f, Wait.Seconds(0.3f).Duration);
    }
}
