namespace Keyfall.Engine;

/// <summary>What a routine yields to wait. <c>yield return null</c> also waits one frame.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly object Frame = new FrameWait();

    private const int MaxSharedWaits = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> SharedWaits = new();

    /// <summary>
    /// Resume on the first frame at which the given game seconds have passed. A wait holds nothing but
    /// its length, so one is shared per length: a routine that waits in a loop allocates nothing.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        if (SharedWaits.TryGetValue(seconds, out var shared))
        {
            return shared;
        }
        var wait = new WaitSeconds(seconds);
        return SharedWaits.Count < MaxSharedWaits ? SharedWaits.GetOrAdd(seconds, wait) : wait;
    }

    /// <summary>Resume on the first frame at which the condition holds (checked once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Resume on the first frame at which the condition no longer holds.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    private sealed class FrameWait
    {
    }
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Duration = seconds;
    }

    public float Duration { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
