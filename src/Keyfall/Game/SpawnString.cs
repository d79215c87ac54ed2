using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>Names of the pooled objects of the game scene; each kind has a pool of its own name.</summary>
public static class SpawnString
{
    public const string TilePool = "TilePool";
    public const string ObjectPool = "ObjectPool";

    private static readonly Dictionary<SpawnStringType, string> Names = new()
    {
        [SpawnStringType.TileRow] = "TileRow",
        [SpawnStringType.ClickTileEffect] = "face_eff",
        [SpawnStringType.LongTileSoundSpot] = "sound_spot",
        [SpawnStringType.ClickBonusTileEffect] = "BonusTile_eff",
    };

    /// <summary>The object name of a kind; a kind without one logs "not set string type" and gives "".</summary>
    public static string Get(SpawnStringType type)
    {
        if (Names.TryGetValue(type, out var name))
        {
            return name;
        }
        Log.Warn("not set string type");
        return "";
    }

    /// <summary>Takes an object of that kind from its pool, active under the given parent.</summary>
    public static Node Spawn(SpawnStringType type, Node parent) => World.Current.Pools.Take(Get(type), parent);

    public static void Despawn(Node node) => World.Current.Pools.GiveBack(node);

    public static void Despawn(Node node, float delay) => World.Current.Pools.GiveBack(node, delay);
}
