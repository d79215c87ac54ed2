namespace Keyfall.Engine.Tests;

/// <summary>A node whose per-frame work and lifecycle a test can watch and script.</summary>
internal sealed class ProbeNode : Node
{
    public ProbeNode(string name = "Probe") : base(name)
    {
    }

    public Action<ProbeNode>? OnUpdate { get; set; }

    /// <summary>Rests the probe's Update (the node's own switch), as a node between jobs does.</summary>
    public bool Rests
    {
        get => !WantsUpdate;
        set => WantsUpdate = !value;
    }

    public int DestroyCount { get; private set; }

    public int EnableCount { get; private set; }

    public int DisableCount { get; private set; }

    protected override void OnEnable() => EnableCount++;

    protected override void OnDisable() => DisableCount++;

    protected override void Update() => OnUpdate?.Invoke(this);

    protected override void OnDestroy() => DestroyCount++;
}
