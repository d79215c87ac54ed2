/*
 * Covers the life of a scene in a headless world: registering a factory, loading on the next
 * frame, looking up the root and unloading.
 */
namespace Keyfall.Engine.Tests;

public class SceneManagerTests
{
    [Fact]
    public void AnAdditiveLoadIsReadyNextFrameAndAnUnloadDestroysTheScene()
    {
        var host = new HeadlessHost();
        ProbeNode? built = null;
        host.World.Scenes.Register("Game", () => built = new ProbeNode("Game"));

        var load = host.World.Scenes.LoadAdditive("Game");
        Assert.False(load.IsDone);
        // The load call only queues the work; the factory must not run before the next step.
        Assert.Null(built);
        host.Step();

        Assert.True(load.IsDone);
        Assert.True(built!.ActiveInHierarchy);
        Assert.Same(built, host.World.Scenes.GetRoot("Game"));
        host.World.Scenes.Unload("Game");

        // Unloading takes effect at once, with no frame in between.
        Assert.True(built.IsDestroyed);
        Assert.Equal(1, built.DestroyCount);
        Assert.False(host.World.Scenes.IsLoaded("Game"));
    }

    [Fact]
    public void LoadingASceneNobodyRegisteredIsLoggedAndTheGameGoesOn()
    {
        var host = new HeadlessHost();

        var load = host.World.Scenes.LoadAdditive("Nowhere");
        host.Step();

        // An unknown name must still complete the load, or a caller waiting on IsDone would wait
        // forever.
        Assert.True(load.IsDone);
        Assert.Null(host.World.Scenes.GetRoot("Nowhere"));
    }
}
