using System.Collections.Concurrent;

namespace Keyfall.Game;

/// <summary>
/// Texts of whole numbers, each made once: the score and counters change every few frames during
/// play, and building a fresh string each time would allocate in the frame. One table may serve every
/// running game (the long tiles' "+N" texts), so two games may ask at once.
/// </summary>
public sealed class NumberText
{
    private readonly string _prefix;
    private readonly ConcurrentDictionary<int, string> _texts = new();

    public NumberText(string prefix = "", int prepared = 0)
    {
        _prefix = prefix;
        for (var i = 0; i < prepared; i++)
        {
            Get(i);
        }
    }

    public string Get(int value)
    {
        if (!_texts.TryGetValue(value, out var text))
        {
            text = _prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _texts.TryAdd(value, text);
        }
        return text;
    }
}
