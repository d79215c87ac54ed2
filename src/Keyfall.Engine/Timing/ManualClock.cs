namespace Keyfall.Engine;

/// <summary>A wall clock that moves only when told; for tests and the headless tools.</summary>
public sealed class ManualClock : IClock
{
    private readonly TimeSpan _utcOffset;

    public ManualClock(DateTime localNow, TimeSpan? utcOffset = null)
    {
        Now = localNow;
        _utcOffset = utcOffset ?? TimeZoneInfo.Local.GetUtcOffset(localNow);
    }

    public DateTime Now { get; set; }

    public DateTime UtcNow => DateTime.SpecifyKind(Now - _utcOffset, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Now += by;
}
