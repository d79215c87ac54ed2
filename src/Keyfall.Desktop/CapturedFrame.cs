using System.Text.Json;

namespace Keyfall.Desktop;

/// <summary>
/// One drawn frame as the sprite batch saw it: each batch begun (with its scissor), each sprite and
/// each text, in order. The bench replays it through plain SpriteBatch and FontStashSharp calls to
/// learn what the frame costs with nothing of the game around it. Sprites name their picture and
/// the part of it drawn as fractions, so a replay loading pictures at another size draws the same.
/// </summary>
internal sealed class CapturedFrame
{
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public List<CapturedDraw> Draws { get; set; } = new();

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this));

    public static CapturedFrame Load(string path) =>
        JsonSerializer.Deserialize<CapturedFrame>(File.ReadAllText(path)) ?? throw new InvalidDataException("empty frame file: " + path);
}
