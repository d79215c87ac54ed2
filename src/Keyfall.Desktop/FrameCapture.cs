using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// A hook for the bench: KEYFALL_CAPTURE_FRAME=FILE with KEYFALL_CAPTURE_AT=SCENE@N records the N-th
/// frame drawn in the scene SCENE (Lobby@450 unless told) and writes it to FILE, so a bare replay of
/// it can be timed beside the game.
/// </summary>
internal sealed class FrameCapture
{
    public const string FileVariable = "KEYFALL_CAPTURE_FRAME";
    public const string AtVariable = "KEYFALL_CAPTURE_AT";
    private readonly string _file;
    private readonly string _scene;
    private readonly int _frame;
    private int _framesInScene;
    private bool _requested;
    private bool _done;

    private FrameCapture(string file, string scene, int frame)
    {
        _file = file;
        _scene = scene;
        _frame = frame;
    }

    public static FrameCapture? FromEnvironment()
    {
        var file = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(file))
        {
            return null;
        }
        var at = Environment.GetEnvironmentVariable(AtVariable) ?? "Lobby@450";
        var split = at.LastIndexOf('@');
        if (split <= 0 || !int.TryParse(at.AsSpan(split + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            Log.Warn(AtVariable + " needs SCENE@FRAME, such as Lobby@450");
            return null;
        }
        return new FrameCapture(file, at[..split], frame);
    }

    /// <summary>Called before each frame is drawn: asks the renderer to record the frame that is due.</summary>
    public void BeforeDraw(string scene, SpriteBatchRenderer renderer)
    {
        if (_done)
        {
            return;
        }
        _framesInScene = scene == _scene ? _framesInScene + 1 : 0;
        if (_framesInScene == _frame)
        {
            _requested = true;
            renderer.CaptureNextFrame();
        }
    }

    /// <summary>Called after each frame is drawn: writes the recorded frame once.</summary>
    public void AfterDraw(SpriteBatchRenderer renderer)
    {
        if (!_requested || _done)
        {
            return;
        }
        _done = true;
        var frame = renderer.TakeCapture();
        if (frame == null)
        {
            return;
        }
        try
        {
            frame.Save(_file);
            Log.Info($"frame captured : {_file} (scene {_scene}, {frame.Draws.Count} calls)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("frame not captured : " + ex.Message);
        }
    }
}
