/*
 * Checks that ThreadAllocations.Over reports zero for a mere reference store and roughly the
 * array's size for a new array.
 */
namespace Keyfall.Engine.Tests;

public class ThreadAllocationsTests
{
    [Fact]
    public void CountsWhatTheWorkAllocatesAndNothingElse()
    {
        var kept = new object[1];
        var nothing = ThreadAllocations.Over(() => kept[0] = kept);
        var buffer = ThreadAllocations.Over(() => kept[0] = new byte[1000]);

        Assert.Equal(0, nothing);
        Assert.InRange(buffer, 1000, 1100);
    }
}
