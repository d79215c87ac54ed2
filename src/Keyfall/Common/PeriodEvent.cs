/*
 * Numbers the period events from zero, so an unset value reads None.
 */
namespace Keyfall.Common;

public enum PeriodEvent
{
    None = 0,
    Christmas = 1,
    Max = 2,
}
