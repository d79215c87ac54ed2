using System.Collections;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The root object of a scene: told by the scene flow when it is shown and hidden.</summary>
public abstract class SceneClass : Node
{
    protected SceneClass(string name) : base(name)
    {
        FillParent = true;
    }

    /// <summary>When set, leaving the scene only deactivates it, and the next visit reuses it.</summary>
    public bool DontDestroyAtSceneChange { get; set; }

    protected override void Awake()
    {
        SceneControlManager.Inst.CurrentScene = this;
    }

    /// <summary>Runs while the fade screen still covers everything; the change waits for it to end.</summary>
    public virtual IEnumerator OnSceneShow()
    {
        yield return null;
    }

    public virtual void OnSceneHideStart()
    {
    }

    public virtual void OnSceneHideEnd()
    {
    }
}
