using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>An invisible area that takes touches for its tile: the tile's length for a target, one row for an empty lane.</summary>
public sealed class TouchArea : Node
{
    private readonly Tile _tile;

    public TouchArea(Tile tile, string name) : base(name)
    {
        _tile = tile;
        HitTestable = true;
    }

    public override void OnPointerDown(PointerEvent e) => _tile.OnPointerDown(e);

    public override void OnPointerUp(PointerEvent e) => _tile.OnPointerUp(e);
}
