namespace Keyfall.Tools.L10n;

/// <summary>The new family and style name of a cut-down font.</summary>
public sealed record FontNaming(string Family, string Style);
