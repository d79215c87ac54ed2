/*
 * Compares the node tree's cached state with slow recomputation. The random test applies thousands
 * of changes to 40 nodes and, after each one, checks activity, own work and both subtree counts
 * against the helpers at the bottom; on some turns it also steps a frame and compares update and
 * draw order. Two smaller tests cover sibling order and the life of a single Start.
 */
using System.Collections;
using System.Numerics;

namespace Keyfall.Engine.Tests;

/// <summary>
/// The world ticks only nodes with work, keeps "active in hierarchy" cached and walks only branches
/// that draw: all must stay exactly what a walk of the tree from scratch would say, whatever moves,
/// switches and work come and go.
/// </summary>
public class NodeWorkTests
{
    private sealed class StartProbe : Node
    {
        public int Starts { get; private set; }

        protected override void Start() => Starts++;
    }

    [Fact]
    public void CachedActivityAndWorkMatchTheTreeThroughRandomChanges()
    {
        var host = new HeadlessHost();
        var world = host.World;
        // The fixed seed repeats the same sequence of changes, so the step number in a failure
        // message can be reached again.
        var random = new Random(16);
        var nodes = new List<Node>();
        var updated = new List<Node>();
        var routineSteps = new Dictionary<Node, int>();
        for (var i = 0; i < 40; i++)
        {
            Node node = (i % 4) switch
            {
                0 => new ProbeNode("probe" + i) { OnUpdate = p => updated.Add(p) },
                1 => new StartProbe { Name = "start" + i },
                2 => new Image("image" + i) { Size = new Vector2(10f, 10f) },
                _ => new Node("plain" + i),
            };
            // Parents come from the nodes made so far, which gives a random tree without cycles.
            var parent = i == 0 ? world.SceneLayer : nodes[random.Next(nodes.Count)];
            parent.Add(node);
            nodes.Add(node);
        }
        for (var step = 0; step < 3000; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(11))
            {
                case 0:
                case 1:
                    node.SetActive(!node.ActiveSelf);
                    break;
                case 2:
                    var parent = random.Next(8) == 0 ? null : nodes[random.Next(nodes.Count)];
                    // Moving a node under itself or its own descendant would make a cycle, and a
                    // destroyed parent is no valid target. A null choice, one in eight, stands for
                    // the scene layer.
                    if (parent == null || (!IsInSubtree(parent, node) && !parent.IsDestroyed))
                    {
                        node.SetParent(parent ?? world.SceneLayer);
                    }
                    break;
                case 3:
                    // Destroying is kept rare, one in twenty of these turns, so that enough of the
                    // tree survives all 3000 steps. Destroyed nodes stay in the list and go on
                    // being picked and checked.
                    if (random.Next(20) == 0)
                    {
                        node.Destroy();
                    }
                    break;
                case 4:
                    if (node.ActiveInHierarchy)
                    {
                        node.StartRoutine(CountSteps(node, routineSteps, random.Next(1, 6)));
                    }
                    break;
                case 5:
                    // Lasts one to four frames and may start on an inactive node, so tweens also
                    // end, or wait, in the middle of other changes.
                    Tween.Move(node, new Vector2(random.Next(100), 0f), random.Next(1, 5) / 60f);
                    break;
                case 6:
                    node.KillTweens();
                    node.StopAllRoutines();
                    break;
                case 7:
                    if (node is ProbeNode probe)
                    {
                        probe.Rests = !probe.Rests;
                    }
                    break;
                case 8:
                    if (random.Next(2) == 0)
                    {
                        node.SetAsFirstSibling();
                    }
                    else
                    {
                        node.SetAsLastSibling();
                    }
                    break;
                default:
                    // Both lists must be made before the step, because ToList fixes the tree as it
                    // stands now. Probes that rest are left out, since they should get no Update.
                    var expected = ActiveInTreeOrder(world.Root).Where(n => n is ProbeNode { Rests: false }).ToList();
                    var shown = ActiveInTreeOrder(world.Root).OfType<Image>().ToList();
                    updated.Clear();
                    host.Step();
                    Assert.Equal(expected, updated);
                    // The frame may hold images that the test did not create, so it is narrowed to
                    // the test's own nodes; the draw order must then equal the tree order.
                    Assert.Equal(shown, host.Renderer.Frame.Select(r => r.Node).OfType<Image>().Where(nodes.Contains).ToList());
                    break;
            }
            foreach (var n in nodes)
            {
                Assert.True(n.ActiveInHierarchy == ActiveFromScratch(n, world), n.Name + " activity at step " + step);
                Assert.True(n.IsBusy == HasWork(n), n.Name + " work at step " + step);
                Assert.True(n.BusyInSubtree == CountBusy(n), n.Name + " busy count at step " + step);
                Assert.True(n.DrawingInSubtree == CountDrawing(n), n.Name + " drawing count at step " + step);
            }
        }
        // Counting from the root also takes in the world's own nodes, which the loop above does
        // not visit.
        Assert.Equal(CountBusy(world.Root), world.Root.BusyInSubtree);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASteadyTreeKeepsItsWorkListUntilASiblingMoves(bool toFront)
    {
        var host = new HeadlessHost();
        var updated = new List<Node>();
        var first = host.World.SceneLayer.Add(new ProbeNode("first") { OnUpdate = p => updated.Add(p) });
        var second = host.World.SceneLayer.Add(new ProbeNode("second") { OnUpdate = p => updated.Add(p) });
        // Lets the world settle on a work order with first ahead of second, so that the later step
        // shows whether a sibling move refreshes it. Either move must give second, first.
        host.Step();
        host.Step();
        updated.Clear();
        if (toFront)
        {
            second.SetAsFirstSibling();
        }
        else
        {
            first.SetAsLastSibling();
        }
        host.Step();
        Assert.Equal(new Node[] { second, first }, updated);
    }

    [Fact]
    public void AStartRunsOnceOnTheFirstFrameAndTheNodeThenRestsUntilItGetsWork()
    {
        var host = new HeadlessHost();
        var node = host.World.SceneLayer.Add(new StartProbe());
        var parked = host.World.SceneLayer.Add(new Node("parked"));
        parked.SetActive(false);
        // A Start that has not run yet counts as work; otherwise the node would not be ticked and
        // Start would never come.
        Assert.True(node.IsBusy);
        host.Step();
        host.Step();
        Assert.Equal(1, node.Starts);
        Assert.False(node.IsBusy);
        var steps = new Dictionary<Node, int>();
        node.StartRoutine(CountSteps(node, steps, 3));
        Assert.True(node.IsBusy);
        // Moving the working node under an inactive parent stops its routine; back in the light it can work again.
        node.SetParent(parked);
        Assert.False(node.ActiveInHierarchy);
        Assert.Equal(0, node.RunningRoutineCount);
        node.SetParent(host.World.SceneLayer);
        node.StartRoutine(CountSteps(node, steps, 3));
        for (var i = 0; i < 5; i++)
        {
            host.Step();
        }
        // The first routine counts 1 as soon as it is started and is stopped before any frame
        // passes. The second counts 3 in its loop and 1 after it, making 5 in all.
        Assert.Equal(1 + 3 + 1, steps[node]);
        Assert.False(node.IsBusy);
        Assert.Equal(1, node.Starts);
    }

    /// <summary>
    /// Adds frames + 1 to the owner's total when it runs to its end, and less when it is stopped
    /// early. Totals add up over all routines of the same owner.
    /// </summary>
    private static IEnumerator CountSteps(Node owner, Dictionary<Node, int> steps, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps[owner] = steps.GetValueOrDefault(owner) + 1;
            yield return null;
        }
        steps[owner] = steps.GetValueOrDefault(owner) + 1;
    }

    /// <summary>
    /// Climbs from the candidate to the top, so a node counts as being in its own subtree.
    /// </summary>
    private static bool IsInSubtree(Node candidate, Node root)
    {
        for (var n = candidate; n != null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A node is active only if it and every ancestor are switched on and not destroyed, and the
    /// climb ends at the world's root; a detached branch is therefore inactive.
    /// </summary>
    private static bool ActiveFromScratch(Node node, World world)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf || n.IsDestroyed)
            {
                return false;
            }
            if (n.Parent == null)
            {
                return n == world.Root;
            }
        }
        return false;
    }

    /// <summary>
    /// Activity plays no part here: an inactive probe that does not rest is still busy, though it
    /// gets no Update.
    /// </summary>
    private static bool HasWork(Node node) => !node.IsDestroyed
        && (node is ProbeNode { Rests: false } || node is StartProbe { Starts: 0 } || node.RunningRoutineCount > 0 || node.RunningTweenCount > 0);

    private static int CountBusy(Node node) => (node.IsBusy ? 1 : 0) + node.Children.Sum(CountBusy);

    /// <summary>
    /// Counts by type alone, so images that are switched off are included.
    /// </summary>
    private static int CountDrawing(Node node) => (node is Image ? 1 : 0) + node.Children.Sum(CountDrawing);

    /// <summary>
    /// Walks parents before children and siblings in order, and drops a whole branch at its first
    /// inactive node. It trusts the cached flag, which the random test checks separately against
    /// ActiveFromScratch.
    /// </summary>
    private static IEnumerable<Node> ActiveInTreeOrder(Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            yield break;
        }
        yield return node;
        foreach (var child in node.Children.ToList())
        {
            foreach (var n in ActiveInTreeOrder(child))
            {
                yield return n;
            }
        }
    }
}
