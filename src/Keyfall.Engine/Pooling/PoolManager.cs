using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// Object pools by name. A node given back is deactivated, parked under the pool and reset to a clean
/// transform, so the next taker finds nothing of its previous use.
/// </summary>
public sealed class PoolManager
{
    private readonly Dictionary<string, Pool> _pools = new();
    private readonly List<(Pool Pool, Node Node)> _due = new();
    private readonly Node _parking;

    internal PoolManager(Node parking)
    {
        _parking = parking;
    }

    public void Register(string name, Func<Node> factory, int prewarm = 0)
    {
        var pool = new Pool(factory);
        _pools[name] = pool;
        for (var i = 0; i < prewarm; i++)
        {
            var node = pool.Factory();
            Park(pool, node);
        }
    }

    public bool IsRegistered(string name) => _pools.ContainsKey(name);

    /// <summary>Takes a node from the pool (making one when it is empty), active under the given parent.</summary>
    public Node Take(string name, Node parent)
    {
        if (!_pools.TryGetValue(name, out var pool))
        {
            throw new KeyNotFoundException("no pool named " + name);
        }
        Node node;
        if (pool.Free.Count > 0)
        {
            node = pool.Free.Pop();
        }
        else
        {
            node = pool.Factory();
            pool.Owned.Add(node);
        }
        pool.InUse.Add(node);
        node.SetParent(parent);
        node.SetActive(true);
        (node as IPoolable)?.OnTakenFromPool();
        return node;
    }

    public T Take<T>(string name, Node parent) where T : Node => (T)Take(name, parent);

    /// <summary>Gives a node back at once, or after a delay in game seconds.</summary>
    public void GiveBack(Node node, float delaySeconds = 0f)
    {
        var pool = FindPool(node);
        if (pool == null)
        {
            Log.Warn("give back of a node no pool owns : " + node.Name);
            return;
        }
        if (!pool.InUse.Contains(node))
        {
            // Already back: a late second give-back must not later take the node from its next user.
            return;
        }
        if (delaySeconds > 0f)
        {
            pool.Delayed.Add(new DelayedGiveBack(node, delaySeconds));
            return;
        }
        Return(pool, node);
    }

    public int FreeCount(string name) => _pools.TryGetValue(name, out var pool) ? pool.Free.Count : 0;

    public int InUseCount(string name) => _pools.TryGetValue(name, out var pool) ? pool.InUse.Count : 0;

    /// <summary>Forgets every pool and destroys their nodes (the game scene closing).</summary>
    public void Clear(string name)
    {
        if (!_pools.Remove(name, out var pool))
        {
            return;
        }
        foreach (var node in pool.Owned)
        {
            node.Destroy();
        }
    }

    internal void Update(float deltaTime)
    {
        // Due give-backs are gathered first: a give-back notification may take, give back or
        // register pools, which must not disturb the walk over them.
        foreach (var pool in _pools.Values)
        {
            for (var i = pool.Delayed.Count - 1; i >= 0; i--)
            {
                var pending = pool.Delayed[i];
                pending.SecondsLeft -= deltaTime;
                if (pending.SecondsLeft <= 1e-5f)
                {
                    pool.Delayed.RemoveAt(i);
                    _due.Add((pool, pending.Node));
                }
                else
                {
                    pool.Delayed[i] = pending;
                }
            }
        }
        for (var i = 0; i < _due.Count; i++)
        {
            Return(_due[i].Pool, _due[i].Node);
        }
        _due.Clear();
    }

    private Pool? FindPool(Node node)
    {
        foreach (var pool in _pools.Values)
        {
            if (pool.Owned.Contains(node))
            {
                return pool;
            }
        }
        return null;
    }

    private void Return(Pool pool, Node node)
    {
        if (!pool.InUse.Remove(node) || node.IsDestroyed)
        {
            return;
        }
        for (var i = pool.Delayed.Count - 1; i >= 0; i--)
        {
            if (pool.Delayed[i].Node == node)
            {
                pool.Delayed.RemoveAt(i);
            }
        }
        (node as IPoolable)?.OnGiveBack();
        Park(pool, node);
    }

    private void Park(Pool pool, Node node)
    {
        pool.Owned.Add(node);
        node.SetActive(false);
        node.SetParent(_parking);
        node.Position = Vector2.Zero;
        node.Scale = Vector2.One;
        node.Rotation = 0f;
        node.Opacity = 1f;
        pool.Free.Push(node);
    }

    private sealed class Pool
    {
        public Pool(Func<Node> factory)
        {
            Factory = factory;
        }

        public Func<Node> Factory { get; }

        public Stack<Node> Free { get; } = new();

        public HashSet<Node> InUse { get; } = new();

        public HashSet<Node> Owned { get; } = new();

        public List<DelayedGiveBack> Delayed { get; } = new();
    }

    private struct DelayedGiveBack
    {
        public DelayedGiveBack(Node node, float seconds)
        {
            Node = node;
            SecondsLeft = seconds;
        }

        public Node Node { get; }

        public float SecondsLeft;
    }
}
