using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>One tab's song list: every song in list order (Music) or the liked songs (Like), in rows of 152 units.</summary>
public sealed class UIListMusic : Node
{
    public const float RowHeight = 152f;

    private readonly ScrollView _scroll;
    private readonly List<Node> objLists = new();
    private bool _created;

    public UIListMusic(TabMenu tabMenu, ScrollView scroll) : base("UIListMusic" + tabMenu)
    {
        this.tabMenu = tabMenu;
        _scroll = scroll;
    }

    /// <summary>Which lists still have to show a change of likes or song states; each list clears its own.</summary>
    private static readonly bool[] DirtyByTab = new bool[(int)TabMenu.Max];

    /// <summary>
    /// Set when likes or song states may have changed, for both lists; each clears only its own mark
    /// when it refreshes, so the list shown second after a game refreshes too.
    /// </summary>
    public static bool likeMusicDirtyChanged
    {
        get => Array.IndexOf(DirtyByTab, true) >= 0;
        set => Array.Fill(DirtyByTab, value);
    }

    private bool IsDirty => DirtyByTab[(int)tabMenu];

    public TabMenu tabMenu { get; }

    public Node content => _scroll.Content;

    public IEnumerable<ItemListMusic> Rows
    {
        get
        {
            foreach (var child in content.Children)
            {
                if (child is ItemListMusic row && !row.IsDestroyed)
                {
                    yield return row;
                }
            }
        }
    }

    protected override void OnEnable()
    {
        if (_created && IsDirty)
        {
            Refresh();
        }
    }

    protected override void Start()
    {
        _created = true;
        SongData.Inst.SongsLeftOut += OnSongsLeftOut;
        if (tabMenu == TabMenu.Music)
        {
            CreateMusicList();
        }
        else
        {
            CreateLikeList();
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
        var slot = 0;
        foreach (var (_, _, music) in order)
        {
            var row = PlaceRow(new ItemListMusic(this), slot++);
            row.SetData(music.index, TabMenu.Music);
        }
        PlaceRow(ClosingRow("LOBBY_MUSIC_LIST_END", "More songs are on the way!"), slot);
        SetContentHeight((order.Count + 2) * RowHeight);
    }

    public void CreateLikeList()
    {
        foreach (var row in objLists)
        {
            row.Destroy();
        }
        objLists.Clear();
        var slot = 0;
        foreach (var music in SongData.Inst.listMusic)
        {
            if (!music.IsLike || music.IsRefused)
            {
                continue;
            }
            var row = PlaceRow(new ItemListMusic(this), slot++);
            row.SetData(music.index, TabMenu.Like);
            objLists.Add(row);
        }
        objLists.Add(PlaceRow(ClosingRow("LOBBY_LIKE_LIST_END", "Touch the heart on a song to keep it here."), slot));
        SetContentHeight((slot + 1) * RowHeight);
    }

    public void Refresh()
    {
        if (tabMenu == TabMenu.Like)
        {
            CreateLikeList();
        }
        else
        {
            foreach (var row in Rows)
            {
                row.SetData(row.Index, tabMenu);
            }
        }
        DirtyByTab[(int)tabMenu] = false;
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
        if (tabMenu == TabMenu.Like)
        {
            CreateLikeList();
            return;
        }
        var children = content.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].Destroy();
        }
        CreateMusicList();
    }

    private T PlaceRow<T>(T row, int slot) where T : Node
    {
        content.Add(row);
        row.Position = new Vector2(0f, -(slot + 0.5f) * RowHeight);
        return row;
    }

    private void SetContentHeight(float height)
    {
        _scroll.ContentHeight = height;
        _scroll.Offset = _scroll.Offset;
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
