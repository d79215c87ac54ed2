namespace Keyfall.Engine;

/// <summary>The machine's clock, optionally shifted so that it started at a chosen local time.</summary>
public sealed class SystemClock : IClock
{
    private readonly TimeSpan _offset;

    public SystemClock()
    {
    }

    /// <summary>A clock that reads <paramref name="startLocal"/> now and runs on from there.</summary>
    public SystemClock(DateTime startLocal)
    {
        _offset = startLocal - DateTime.Now;
    }

    public DateTime Now => DateTime.Now + _offset;

    public DateTime UtcNow => DateTime.UtcNow + _offset;
}
