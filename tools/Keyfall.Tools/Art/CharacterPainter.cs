using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Puts a character together: the head alone for tiles, head on a small body for the lobby.</summary>
internal static class CharacterPainter
{
    public const float BustBottom = 196;

    public static float Top(SkinDesign d) => Math.Min(HeadPainter.EarTop(d), AccessoryPainter.Top(d.Accessory)) - HeadPainter.Line;

    public static void DrawHead(SKCanvas c, SkinDesign d)
    {
        if (AccessoryPainter.HasNeckPiece(d.Accessory))
        {
            AccessoryPainter.DrawNeck(c, d);
        }
        HeadPainter.Draw(c, d);
        FacePainter.Draw(c, d);
        AccessoryPainter.DrawHead(c, d);
    }

    public static void DrawBust(SKCanvas c, SkinDesign d)
    {
        c.DrawOval(new SKRect(-110, 176, 110, 204), Pens.Shadow(Palette.Ink.Alpha(0.22f), 6));
        c.Save();
        c.Translate(0, Lift(d));
        BodyPainter.DrawBehind(c, d);
        BodyPainter.DrawBody(c, d);
        DrawHead(c, d);
        c.Restore();
    }

    /// <summary>The bird has no body under its head, so it sits lower to stand on its shadow.</summary>
    private static float Lift(SkinDesign d) => d.Species == Species.Bird ? 68 : 0;

    /// <summary>Draws the bust centred in a square of <paramref name="size"/> pixels.</summary>
    public static void DrawBustFitted(SKCanvas c, SkinDesign d, float size)
    {
        var top = Top(d) + Lift(d);
        var height = BustBottom - top;
        const float width = 300f;
        var scale = size * 0.94f / Math.Max(width, height);
        c.Save();
        c.Translate(size / 2, size / 2);
        c.Scale(scale);
        c.Translate(0, -(top + BustBottom) / 2);
        DrawBust(c, d);
        c.Restore();
    }
}
