/*
 * Wraps one panel node as a fade screen: the constructor parents the panel, the overrides hand it
 * and the fixed 0.4-second times to the FadeScreen base, and FadeIn begins the fade and then
 * activates the node.
 */
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The small loading screen shown over everything while an operation waits.</summary>
public sealed class UIModalLoading : FadeScreen
{
    public const float FadeInTimes = 0.4f;
    public const float FadeOutTimes = 0.4f;

    public UIModalLoading(Node panelObject) : base("UIModalLoading")
    {
        PanelObject = panelObject;
        Add(panelObject);
    }

    public Node? PanelObject { get; }

    protected override Node? FadedPanel => PanelObject;

    protected override float FadeInSeconds => FadeInTimes;

    protected override float FadeOutSeconds => FadeOutTimes;

    public void FadeIn(Action? onEventFadeInEnd)
    {
        Begin(FadeState.FadeIn, onEventFadeInEnd);
        SetActive(true);
    }
}
