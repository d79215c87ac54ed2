using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// A scroll view for long lists that keeps a fixed set of item objects alive: as items scroll out
/// at one end, their objects go back to the owner to be refilled as the items scrolling in at the
/// other end. The content is sized for the whole list, so the scrolling range is the full list's.
/// Items may sit several to a line across the scroll direction. Until <see cref="Init"/> it is an
/// ordinary scroll view. The live objects must make whole lines and cover the view and two lines
/// more: a shorter block is moved back and forth as fast as the view moves and leaves gaps.
/// </summary>
public abstract class DynamicScrollRect : ScrollView
{
    private readonly List<Node?> _listObjects = new();

    protected DynamicScrollRect(string name, bool horizontal) : base(name)
    {
        Horizontal = horizontal;
    }

    /// <summary>Items per line across the scroll direction.</summary>
    public int eachLineCount { get; private set; } = 1;

    /// <summary>Item size plus spacing along the scroll direction.</summary>
    public float ItemSize { get; private set; }

    /// <summary>Item size plus spacing across the scroll direction.</summary>
    public float ItemAnotherSize { get; private set; }

    /// <summary>The number of items of the whole list.</summary>
    public int listMaxCount { get; private set; }

    /// <summary>The number of live item objects.</summary>
    public int firstListCount { get; private set; }

    /// <summary>Item objects by item number; entries whose object has moved on are empty.</summary>
    public IReadOnlyList<Node?> listObjects => _listObjects;

    /// <summary>The item number of the first live object.</summary>
    public int listStartIndex { get; private set; }

    /// <summary>The distance along the scroll direction where the live objects begin.</summary>
    public float viewStartPosition { get; private set; }

    /// <summary>The length the live objects cover.</summary>
    public float viewListSize { get; private set; }

    public IEventDynamicScrollRect? eventObject { get; private set; }

    public bool init { get; private set; }

    public abstract float GetDimension(Vector2 vector);

    public abstract Vector2 GetVector(float value);

    public abstract Vector2 GetReverseVector(float value);

    public abstract float OneOrMinusOne();

    public abstract float ReverseOneOrMinusOne();

    public abstract float GetViewSize();

    /// <summary>
    /// Takes over the owner's live objects (items 0 to n - 1, already filled), sizes the content for
    /// <paramref name="maxListCount"/> items and lays the objects out.
    /// </summary>
    public void Init(IEventDynamicScrollRect _eventObject, IReadOnlyList<Node> _listFirstObjects, int maxListCount, float _itemSize, float _itemSpacing, int _eachLineCount, float _itemAnotherSize, float _itemAnotherSpacing)
    {
        eventObject = _eventObject;
        _listObjects.Clear();
        _listObjects.AddRange(_listFirstObjects);
        listMaxCount = Math.Max(0, maxListCount);
        eachLineCount = Math.Max(1, _eachLineCount);
        init = true;
        ItemSize = _itemSize + _itemSpacing;
        ItemAnotherSize = _itemAnotherSize + _itemAnotherSpacing;

        var contentSize = GetVector(ItemSize * Lines(listMaxCount));
        ContentWidth = contentSize.X;
        ContentHeight = contentSize.Y;
        // The offset along the list is kept (within the new range); across it there is none.
        Offset = Offset;

        var p = OneOrMinusOne() * _itemSpacing;
        for (var i = 0; i < _listObjects.Count; i++)
        {
            if (i > 0 && Column(i) == 0)
            {
                p += ItemSize * OneOrMinusOne();
            }
            _listObjects[i]!.Position = GetVector(p) + GetReverseVector(ItemAnotherSize * Column(i));
        }
        viewStartPosition = 0f;
        viewListSize = ItemSize * Lines(_listObjects.Count);
        listStartIndex = 0;
        firstListCount = _listObjects.Count;
        if (firstListCount < listMaxCount && (firstListCount % eachLineCount != 0 || viewListSize < GetViewSize() + 2f * ItemSize))
        {
            Log.Warn("dynamic list " + Name + " : " + firstListCount + " live items do not make whole lines covering the view and two lines more");
        }
    }

    /// <summary>The object of the first live item, or null when the list is empty or shorter.</summary>
    public Node? GetFirstListItem() =>
        listStartIndex >= 0 && listStartIndex < _listObjects.Count ? _listObjects[listStartIndex] : null;

    /// <summary>Destroys every item object and forgets them.</summary>
    public void RemoveAllListObjects()
    {
        foreach (var item in _listObjects)
        {
            item?.Destroy();
        }
        _listObjects.Clear();
    }

    protected override void Update()
    {
        base.Update();
        Refill();
    }

    /// <summary>
    /// Moves and refills the live objects for where the view is now; runs every frame, and may be
    /// called at once after the owner scrolled the list by code.
    /// </summary>
    public void Refill()
    {
        if (!init || GetDimension(new Vector2(ContentWidth, ContentHeight)) == 0f)
        {
            return;
        }
        var s = ScrollDistance;
        if (s + GetViewSize() >= viewStartPosition + viewListSize)
        {
            AtEnd();
        }
        else if (s <= viewStartPosition + ItemSize)
        {
            AtStart();
        }
    }

    /// <summary>How far the player has scrolled towards the end of the list, from 0.</summary>
    private float ScrollDistance => GetDimension(ContentOffset) * ReverseOneOrMinusOne();

    /// <summary>Moves lines from the start of the live block to its end while the view reaches past it.</summary>
    private void AtEnd()
    {
        if (_listObjects.Count == 0)
        {
            return;
        }
        do
        {
            var index = listStartIndex + firstListCount;
            do
            {
                if (index >= listMaxCount)
                {
                    return;
                }
                var replaced = eventObject!.GetReplaceObject(_listObjects[listStartIndex]!, index);
                if (replaced == null)
                {
                    // Tried again next frame.
                    return;
                }
                _listObjects[listStartIndex] = null;
                Store(index, replaced);
                replaced.SetAsLastSibling();
                replaced.Position = GetVector(viewStartPosition + viewListSize) * OneOrMinusOne() + GetReverseVector(ItemAnotherSize * Column(index));
                listStartIndex++;
                index++;
            }
            while (Column(index) != 0);
            viewStartPosition += ItemSize;
        }
        while (ScrollDistance + GetViewSize() >= viewStartPosition + viewListSize);
    }

    /// <summary>Moves lines from the end of the live block back to its start while the view reaches before it.</summary>
    private void AtStart()
    {
        if (_listObjects.Count == 0)
        {
            return;
        }
        while (listStartIndex > 0)
        {
            var lineBegins = Column(listStartIndex) == 0;
            if (lineBegins)
            {
                viewStartPosition -= ItemSize;
            }
            var movedInLine = false;
            do
            {
                if (listStartIndex == 0)
                {
                    break;
                }
                var from = listStartIndex + firstListCount - 1;
                var replaced = eventObject!.GetReplaceObject(_listObjects[from]!, listStartIndex - 1);
                if (replaced == null)
                {
                    if (lineBegins && !movedInLine)
                    {
                        // Nothing of this line moved: it is started afresh next frame.
                        viewStartPosition += ItemSize;
                    }
                    return;
                }
                _listObjects[from] = null;
                Store(listStartIndex - 1, replaced);
                replaced.SetAsFirstSibling();
                replaced.Position = GetVector(viewStartPosition) * OneOrMinusOne() + GetReverseVector(ItemAnotherSize * Column(listStartIndex - 1));
                listStartIndex--;
                movedInLine = true;
            }
            while (Column(listStartIndex) != 0);
            if (viewStartPosition < ScrollDistance)
            {
                return;
            }
        }
    }

    private void Store(int index, Node item)
    {
        while (_listObjects.Count <= index)
        {
            _listObjects.Add(null);
        }
        _listObjects[index] = item;
    }

    /// <summary>Lines needed for n items.</summary>
    private int Lines(int n) => n <= 0 ? 0 : (n - 1) / eachLineCount + 1;

    private int Column(int i) => i % eachLineCount;
}
