/*
 * Tests a scroll list that shows many items with a few live objects, moving objects that leave one
 * end of the view to the other. Make builds a list in a headless host; each test then sets Offset
 * and steps the host, since the refill happens during a frame. The owners stand on the other side
 * of the contract: the list hands them an object and an item index, and they rename the object to
 * the item it now shows. AssertViewFilled uses those names and the positions to check what a
 * player would see.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Tests.Frame;

public class DynamicScrollRectTests
{
    /// <summary>
    /// An item and its gap make a line of 100, so the view of 450 spans four and a half lines and
    /// can touch six at once. The live counts used for scrolling give eight or ten lines, enough to
    /// cover it.
    /// </summary>
    private const float Item = 90f;
    private const float Spacing = 10f;
    private const float View = 450f;

    /// <summary>An owner that refills an object by renaming it, and remembers every item asked for.</summary>
    private sealed class Owner : IEventDynamicScrollRect
    {
        public List<int> Asked { get; } = new();

        public Node? GetReplaceObject(Node replaceObj, int index)
        {
            Asked.Add(index);
            replaceObj.Name = "Item" + index;
            return replaceObj;
        }
    }

    /// <summary>
    /// The objects are children of the content and named for items 0 to live - 1 before Init, so
    /// the owner is first asked for item number live.
    /// </summary>
    private static (HeadlessHost Host, DynamicScrollRect List, Owner Owner, List<Node> Live) Make(bool horizontal, int count, int live, int perLine)
    {
        var host = new HeadlessHost();
        DynamicScrollRect list = horizontal ? new DynamicScrollRectHorizontal("Tiles") : new DynamicScrollRectVertical("Songs");
        list.Size = new Vector2(View, View);
        host.World.SceneLayer.Add(list);
        var objects = new List<Node>();
        for (var i = 0; i < live; i++)
        {
            objects.Add(list.Content.Add(new Node("Item" + i) { Size = new Vector2(Item, Item) }));
        }
        var owner = new Owner();
        list.Init(owner, objects, count, Item, Spacing, perLine, Item, Spacing);
        host.Step();
        return (host, list, owner, objects);
    }

    /// <summary>Every item whose line lies (partly) in the view has its live object, named for it, on that line.</summary>
    private static void AssertViewFilled(DynamicScrollRect list, int count, int perLine)
    {
        var s = list.Offset;
        var size = list.ItemSize;
        // Starts at the line that holds the offset and ends before the first line beyond the view.
        // At offset 222 the lines are 2 to 6, since 600 is below 222 + 450 and 700 is not.
        for (var line = (int)(s / size); line * size < s + View; line++)
        {
            for (var column = 0; column < perLine; column++)
            {
                var index = line * perLine + column;
                if (index >= count)
                {
                    return;
                }
                // listObjects is indexed by item, with null where an item has no live object; an
                // index past its end counts as the same.
                var item = index < list.listObjects.Count ? list.listObjects[index] : null;
                Assert.True(item != null, "item " + index + " is in view without an object at offset " + s);
                Assert.True("Item" + index == item!.Name, "item " + index + " shows " + item.Name + " at offset " + s + " start " + list.listStartIndex + " viewStart " + list.viewStartPosition);
                // GetDimension picks the coordinate along the scroll direction, and the sign
                // factor makes it grow from the start of the list for both list kinds.
                var along = list.GetDimension(item.Position) * list.OneOrMinusOne();
                // Takes the coordinate that GetDimension did not return. If X and Y happen to be
                // equal, either choice gives the same number.
                var across = list.GetDimension(item.Position) == item.Position.X ? item.Position.Y : item.Position.X;
                // An object may sit up to one gap past the start of its line, so the check accepts
                // lists that put the gap before or after the item.
                Assert.InRange(along, line * size - 0.01f, line * size + Spacing + 0.01f);
                Assert.Equal(column * size, MathF.Abs(across), 2);
            }
        }
    }

    [Theory]
    [InlineData(false, 1, 10)]
    [InlineData(false, 3, 24)]
    [InlineData(true, 1, 10)]
    [InlineData(true, 3, 24)]
    public void ScrollingToTheEndAndBackRefillsTheSameObjectsAndKeepsTheViewFilled(bool horizontal, int perLine, int live)
    {
        // The start index when the last item has an object: 90 with 10 objects, 76 with 24. Three
        // to a line, item 99 is alone on its line, so the final start is not a multiple of three.
        var lastStart = 100 - live;
        const int count = 100;
        var (host, list, owner, objects) = Make(horizontal, count, live, perLine);
        // Division rounded up: 100 items at three to a line give 99 / 3 + 1 = 34 lines.
        var lines = (count - 1) / perLine + 1;

        Assert.Equal(lines * (Item + Spacing), list.GetDimension(new Vector2(list.ContentWidth, list.ContentHeight)));
        var steps = 0;
        while (list.Offset < list.MaxOffset)
        {
            // A step of 37 is shorter than a line, so the view stops at uneven offsets and no line
            // is skipped between two checks.
            list.Offset += 37f;
            host.Step();
            AssertViewFilled(list, count, perLine);
            steps++;
        }
        Assert.Equal(lastStart, list.listStartIndex);
        // Going forward, each item from the first one without an object is asked for exactly once
        // and in order.
        Assert.Equal(Enumerable.Range(live, count - live), owner.Asked);
        Assert.True(owner.Asked.Max() < count);

        owner.Asked.Clear();
        while (list.Offset > 0f)
        {
            list.Offset -= 37f;
            host.Step();
            AssertViewFilled(list, count, perLine);
        }
        Assert.Equal(0, list.listStartIndex);
        // Going back, the items before the block are asked for in falling order, from lastStart -
        // 1 down to 0.
        Assert.Equal(Enumerable.Range(0, lastStart).Reverse(), owner.Asked);

        // Nothing was made or destroyed: the owner's objects are the content's only children, still alive.
        Assert.True(steps > 20);
        // Scrolling reorders the children, so both sides are sorted by hash code to compare them
        // as sets of the same instances.
        Assert.Equal(objects.OrderBy(o => o.GetHashCode()), list.Content.Children.OrderBy(o => o.GetHashCode()));
        Assert.All(objects, o => Assert.False(o.IsDestroyed));
        Assert.Equal(live, list.listObjects.Count(o => o != null));
    }

    [Fact]
    public void ThreeToALineMoveThreeAtATime()
    {
        var (host, list, owner, _) = Make(horizontal: false, count: 100, live: 24, perLine: 3);
        Assert.Equal(34 * (Item + Spacing), list.ContentHeight);

        // The view's end reaches past the block of eight lines: one line moves.
        list.Offset = 8 * (Item + Spacing) - View + 1f;
        host.Step();

        Assert.Equal(new[] { 24, 25, 26 }, owner.Asked);
        Assert.Equal(3, list.listStartIndex);
        // The order of the children follows the items too: the reused objects move to the end.
        Assert.Equal(new[] { "Item3", "Item4", "Item5" }, list.Content.Children.Take(3).Select(c => c.Name));
        Assert.Equal(new[] { "Item24", "Item25", "Item26" }, list.Content.Children.TakeLast(3).Select(c => c.Name));
        Assert.Same(list.listObjects[3], list.GetFirstListItem());
    }

    [Fact]
    public void AnOwnerWithNothingToGiveHoldsTheListUntilItDoes()
    {
        var (host, list, owner, _) = Make(horizontal: false, count: 100, live: 10, perLine: 1);
        var refusing = true;
        var refusals = 0;
        var picky = new PickyOwner(index =>
        {
            if (refusing)
            {
                refusals++;
                return false;
            }
            return true;
        });
        // Init runs a second time with the same live objects, which puts the picky owner in place
        // of the one Make installed.
        list.Init(picky, list.listObjects.Take(10).Select(o => o!).ToList(), 100, Item, Spacing, 1, Item, Spacing);

        list.Offset = 600f;
        host.StepFrames(3);
        // The view now ends at 1050, past the ten live lines, so item 10 is needed. A null answer
        // ends the attempt for that frame and leaves the start alone; the list asks again on the
        // next frame, hence three refusals in three frames.
        Assert.Equal(3, refusals);
        Assert.Equal(0, list.listStartIndex);

        refusing = false;
        host.Step();
        AssertViewFilled(list, 100, 1);
        Assert.Equal(1, list.listStartIndex);
    }

    [Fact]
    public void BeforeInitItIsAPlainScrollViewAndAnEmptyListAsksForNothing()
    {
        var host = new HeadlessHost();
        var list = host.World.SceneLayer.Add(new DynamicScrollRectVertical("Plain") { Size = new Vector2(View, View), ContentHeight = 2000f });
        list.Offset = 500f;
        host.Step();
        // Until Init is called, a frame leaves the offset as it was set.
        Assert.Equal(500f, list.Offset);
        Assert.Null(list.GetFirstListItem());

        var owner = new Owner();
        list.Init(owner, Array.Empty<Node>(), 0, Item, Spacing, 1, Item, Spacing);
        host.StepFrames(2);
        Assert.Empty(owner.Asked);
        // Init computes the content size anew, so zero items replace the 2000 set above with 0.
        Assert.Equal(0f, list.ContentHeight);
    }

    [Fact]
    public void RemovingAllObjectsDestroysThem()
    {
        var (_, list, _, objects) = Make(horizontal: true, count: 30, live: 6, perLine: 2);
        list.RemoveAllListObjects();
        // The list destroys the objects it was handed, so a caller cannot go on using them after
        // this call.
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Empty(list.listObjects);
        Assert.Null(list.GetFirstListItem());
    }

    private sealed class PickyOwner : IEventDynamicScrollRect
    {
        private readonly Func<int, bool> _gives;

        public PickyOwner(Func<int, bool> gives)
        {
            _gives = gives;
        }

        public Node? GetReplaceObject(Node replaceObj, int index)
        {
            if (!_gives(index))
            {
                // Null tells the list that nothing can be shown yet; the object keeps its old name
                // because it is renamed after this check.
                return null;
            }
            replaceObj.Name = "Item" + index;
            return replaceObj;
        }
    }
}
