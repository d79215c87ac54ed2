using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>
/// One tab's song list: every song in list order (Music), the liked songs (Like) or the player's own (Mine), in rows of 152
/// units, ending in a closing row. The list is a dynamic one: a few live rows are refilled as they
/// scroll out of view, so a catalogue of any length costs the same few rows.
/// </summary>
public sealed class UIListMusic : Node, IEventDynamicScrollRect
{
    public const float RowHeight = 152f;

    /// <summary>Live rows: the window shows under six, and the list needs two more than it shows.</summary>
    public const int LiveRows = 10;

    private readonly DynamicScrollRect _scroll;
    private readonly List<int> _songs = new();
    private readonly List<Node> _slots = new();
    private Node? _closingRow;
    private bool _created;

    /// <summary>Which lists of a running game still have to show a change of likes or song states; each list clears its own.</summary>
    private static readonly WorldLocal<bool[]> DirtyByTab = new(static () => new bool[(int)TabMenu.Max]);

    public UIListMusic(TabMenu tabMenu, DynamicScrollRect scroll) : base("UIListMusic" + tabMenu)
    {
        this.tabMenu = tabMenu;
        _scroll = scroll;
    }

    /// <summary>
    /// Set when likes or song states may have changed, for both lists; each clears only its own mark
    /// when it refreshes, so the list shown second after a game refreshes too.
    /// </summary>
    public static bool likeMusicDirtyChanged
    {
        get => Array.IndexOf(DirtyByTab.Value, true) >= 0;
        set => Array.Fill(DirtyByTab.Value, value);
    }

    private bool IsDirty => DirtyByTab.In(World ?? Engine.World.Current)[(int)tabMenu];

    public TabMenu tabMenu { get; }

    public Node content => _scroll.Content;

    /// <summary>The live rows that show a song, top to bottom.</summary>
    public IEnumerable<ItemListMusic> Rows
    {
        get
        {
            foreach (var slot in content.Children)
            {
                if (slot.ActiveSelf && slot.FindChild("ItemListMusic") is ItemListMusic { ActiveSelf: true, IsDestroyed: false } row)
                {
                    yield return row;
                }
            }
        }
    }

    /// <summary>The step-lock notes of the songs shown so far, made once each (rows are refilled as the list scrolls).</summary>
    public Dictionary<int, string> StepOpenTexts { get; } = new();

    /// <summary>The song numbers of the list in order (the closing row not counted).</summary>
    public IReadOnlyList<int> SongOrder => _songs;

    protected override void OnEnable()
    {
        if (tabMenu == TabMenu.Mine)
        {
            OwnSongs.Inst.Changed += OnOwnSongsChanged;
        }
        if (_created && IsDirty)
        {
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        if (tabMenu == TabMenu.Mine && OwnSongs.HasInstance)
        {
            OwnSongs.Inst.Changed -= OnOwnSongsChanged;
        }
    }

    protected override void Start()
    {
        _created = true;
        SongData.Inst.SongsLeftOut += OnSongsLeftOut;
        switch (tabMenu)
        {
            case TabMenu.Music:
                CreateMusicList();
                break;
            case TabMenu.Like:
                CreateLikeList();
                break;
            default:
                CreateMineList();
                break;
        }
    }

    public void CreateMusicList()
    {
        var songs = SongData.Inst.listMusic;
        // A stable sort: equal keys keep catalogue order. Songs the game cannot play are left out.
        var order = new List<(int Key, int Position, Music Song)>(songs.Count);
        for (var i = 0; i < songs.Count; i++)
        {
            if (!songs[i].IsRefused)
            {
                order.Add((songs[i].listIndex, i, songs[i]));
            }
        }
        order.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Position.CompareTo(b.Position));
        _songs.Clear();
        foreach (var (_, _, music) in order)
        {
            _songs.Add(music.index);
        }
        Build("LOBBY_MUSIC_LIST_END", "More songs are on the way!", spareRow: true);
    }

    public void CreateLikeList()
    {
        _songs.Clear();
        foreach (var music in SongData.Inst.listMusic)
        {
            if (music.IsLike && !music.IsRefused)
            {
                _songs.Add(music.index);
            }
        }
        Build("LOBBY_LIKE_LIST_END", "Touch the heart on a song to keep it here.", spareRow: false);
    }

    /// <summary>The player's own songs in the order they were added, then a row that says how to add one.</summary>
    public void CreateMineList()
    {
        _songs.Clear();
        foreach (var music in OwnSongs.Inst.Songs)
        {
            _songs.Add(music.index);
        }
        Build("LOBBY_MINE_LIST_END", "Drop a MIDI or ABC file on the window to make it a song of your own.", spareRow: false);
    }

    public void Refresh()
    {
        if (tabMenu == TabMenu.Like)
        {
            CreateLikeList();
        }
        else if (tabMenu == TabMenu.Mine)
        {
            CreateMineList();
        }
        else
        {
            var live = _scroll.listObjects;
            for (var i = 0; i < live.Count; i++)
            {
                if (live[i] is { } slot)
                {
                    Fill(slot, i);
                }
            }
        }
        DirtyByTab.In(World ?? Engine.World.Current)[(int)tabMenu] = false;
    }

    protected override void OnDestroy()
    {
        if (SongData.HasInstance)
        {
            SongData.Inst.SongsLeftOut -= OnSongsLeftOut;
        }
    }

    /// <summary>The catalogue left out songs the game cannot play after this list was made: it is made again without them.</summary>
    private void OnSongsLeftOut()
    {
        if (tabMenu == TabMenu.Music)
        {
            CreateMusicList();
        }
        else if (tabMenu == TabMenu.Like)
        {
            CreateLikeList();
        }
    }

    /// <summary>
    /// The live row of a song, after scrolling the list so that the song's row is in view; null when
    /// the song is not in this list.
    /// </summary>
    public ItemListMusic? RowOf(int song)
    {
        var slot = _songs.IndexOf(song);
        if (slot < 0)
        {
            return null;
        }
        _scroll.ScrollTo(slot * RowHeight);
        _scroll.Refill();
        foreach (var row in Rows)
        {
            if (row.Index == song)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>
    /// The row of a song under a canvas point, when this list shows and nothing (a dialog, say) lies over
    /// it there; null otherwise. Allocates nothing, so the lobby can ask it every frame.
    /// </summary>
    public ItemListMusic? RowAt(Vector2 canvasPoint)
    {
        if (!ActiveInHierarchy || World == null || !_scroll.CanvasRect.Contains(canvasPoint))
        {
            return null;
        }
        var hit = World.Input.HitTest(canvasPoint);
        while (hit != null && hit != _scroll)
        {
            hit = hit.Parent;
        }
        if (hit == null)
        {
            return null;
        }
        var slots = content.Children;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].ActiveSelf && slots[i].FindChild("ItemListMusic") is ItemListMusic { ActiveSelf: true, IsDestroyed: false, music: not null } row
                && row.CanvasRect.Contains(canvasPoint))
            {
                return row;
            }
        }
        return null;
    }

    private void OnOwnSongsChanged() => Refresh();

    /// <summary>Refills the slot that left the view for list item <paramref name="index"/> (a song, the closing row, or the spare).</summary>
    public Node? GetReplaceObject(Node replaceObj, int index)
    {
        Fill(replaceObj, index);
        return replaceObj;
    }

    /// <summary>
    /// The live rows for the items (the songs, the closing row, and for the music list one empty row
    /// to spare at the end), laid out from the top.
    /// </summary>
    private void Build(string closingKey, string closingText, bool spareRow)
    {
        var items = _songs.Count + 1 + (spareRow ? 1 : 0);
        _closingRow ??= ClosingRow(closingKey, closingText);
        var live = Math.Min(LiveRows, items);
        while (_slots.Count < live)
        {
            var slot = content.Add(new Node("Slot") { Size = new Vector2(680f, RowHeight), Pivot = new Vector2(0.5f, 1f) });
            slot.Add(new ItemListMusic(this)).Position = new Vector2(0f, -RowHeight / 2f);
            _slots.Add(slot);
        }
        var given = new List<Node>(live);
        for (var i = 0; i < _slots.Count; i++)
        {
            _slots[i].SetActive(i < live);
            if (i < live)
            {
                Fill(_slots[i], i);
                given.Add(_slots[i]);
            }
        }
        _scroll.Init(this, given, items, RowHeight, 0f, 1, 680f, 0f);
    }

    private void Fill(Node slot, int index)
    {
        var row = (ItemListMusic)slot.FindChild("ItemListMusic")!;
        var isSong = index < _songs.Count;
        row.SetActive(isSong);
        if (isSong)
        {
            row.SetData(_songs[index], tabMenu);
        }
        if (index == _songs.Count)
        {
            _closingRow!.SetParent(slot);
            _closingRow.Position = new Vector2(0f, -RowHeight / 2f);
            _closingRow.SetActive(true);
        }
        else if (_closingRow != null && _closingRow.Parent == slot)
        {
            _closingRow.SetActive(false);
        }
    }

    private static Node ClosingRow(string key, string text)
    {
        // A soft card under the words: the lobby backgrounds are light, so bare white text vanished on them.
        var row = new Node("ClosingRow") { Size = new Vector2(680f, 140f) };
        row.Add(new Image("Back") { Size = new Vector2(640f, 96f), FallbackColor = new Color(1f, 1f, 1f, 0.72f), CornerRadius = 30f });
        row.Add(UiKit.Text("Text", text, new Vector2(590f, 80f), 30f, UiKit.SoftInk, key: key));
        return row;
    }
}
