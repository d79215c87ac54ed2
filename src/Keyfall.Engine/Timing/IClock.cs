namespace Keyfall.Engine;

/// <summary>The wall clock: days, quests and bonuses read it; tests and testers move it.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}
