namespace Keyfall.Engine;

/// <summary>The frame's duration and the running game time. Gameplay reads time only from here.</summary>
public sealed class FrameClock
{
    /// <summary>The longest frame the game will step; a stall (debugger, window drag) must not teleport the rows.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the host started.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    public void Advance(float seconds)
    {
        DeltaTime = Math.Clamp(seconds, 0f, MaxDeltaTime);
        Time += DeltaTime;
        FrameCount++;
    }
}
