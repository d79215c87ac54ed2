using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The owner of a <see cref="DynamicScrollRect"/>: refills item objects as they scroll into view.</summary>
public interface IEventDynamicScrollRect
{
    /// <summary>
    /// Fills an object for item number <paramref name="index"/>, normally by refilling
    /// <paramref name="replaceObj"/> (the object that has just left the view), and returns it;
    /// null skips the item for this frame.
    /// </summary>
    Node? GetReplaceObject(Node replaceObj, int index);
}
