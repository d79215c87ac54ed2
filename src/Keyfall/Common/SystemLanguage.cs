namespace Keyfall.Common;

/// <summary>The device languages the game tells apart; every other language counts as <see cref="Other"/>.</summary>
public enum SystemLanguage
{
    Other,
    English,
    Indonesian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    Thai,
    Turkish,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,

    /// <summary>Chinese without a script.</summary>
    Chinese,
}
