namespace Keyfall.Engine;

/// <summary>A pooled node that wants to know when it is taken and when it is given back.</summary>
public interface IPoolable
{
    void OnTakenFromPool();

    void OnGiveBack();
}
