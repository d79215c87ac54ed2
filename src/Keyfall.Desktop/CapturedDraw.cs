namespace Keyfall.Desktop;

/// <summary>
/// One call of a captured frame. A batch carries its scissor in X, Y, Width, Height; a sprite its
/// picture's name, the drawn part (U, V, UWidth, VHeight as fractions of the picture) and its place
/// and size on screen; a text its font family (Name), pixel size, text, place and glyph scale (Width, Height).
/// </summary>
internal sealed record CapturedDraw(
    CapturedDrawKind Kind,
    string? Name = null,
    string? Text = null,
    float Size = 0f,
    float X = 0f,
    float Y = 0f,
    float Width = 0f,
    float Height = 0f,
    float U = 0f,
    float V = 0f,
    float UWidth = 0f,
    float VHeight = 0f,
    uint Color = 0,
    float Rotation = 0f);
