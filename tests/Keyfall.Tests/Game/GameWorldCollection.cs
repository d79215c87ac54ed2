namespace Keyfall.Tests.Game;

/// <summary>Tests that run a world: the running world is one static, so these never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWorldCollection
{
    public const string Name = "Game world";
}
