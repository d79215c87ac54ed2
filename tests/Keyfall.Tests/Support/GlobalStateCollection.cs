namespace Keyfall.Tests.Support;

/// <summary>Tests that touch process-wide state (the configuration, the current world) run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "global state";
}
