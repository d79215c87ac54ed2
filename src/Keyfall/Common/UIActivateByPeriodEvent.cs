using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>Placed on an element, shows it and its direct children only while its period is the current one.</summary>
public sealed class UIActivateByPeriodEvent : Node
{
    public UIActivateByPeriodEvent(PeriodEvent periodEvent) : base("UIActivateByPeriodEvent")
    {
        this.periodEvent = periodEvent;
    }

    public PeriodEvent periodEvent { get; set; }

    protected override void Start()
    {
        var target = Parent;
        if (target == null)
        {
            return;
        }
        var on = UIManager.GetCurrentPeriodEvent() == periodEvent;
        foreach (var child in target.Children)
        {
            if (child != this)
            {
                child.SetActive(on);
            }
        }
        target.SetActive(on);
    }
}
