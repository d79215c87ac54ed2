namespace Keyfall.Common;

/// <summary>The store a build is made for.</summary>
public enum StoreMarket
{
    Unknown = 0,
    GooglePlay = 1,
    AppStore = 2,
}
