namespace Keyfall.Tools.L10n;

/// <summary>The lines drawn for one language in the text sample, each in a font family.</summary>
public sealed record TextSampleBlock(string Column, IReadOnlyList<(string Family, string Text)> Lines);
