using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// Runs a world without a window: frames of a chosen length, touches and keys by code, a record of
/// what each frame drew and of every sound played.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(ISettingsStore? settings = null, IClock? clock = null, int seed = 1, string? assetsFolder = null)
    {
        Sound = new RecordingSoundOutput();
        World = new World(settings ?? new MemorySettingsStore(), clock ?? new ManualClock(new DateTime(2026, 7, 1, 12, 0, 0)), new SeededRandom(seed), Sound, assetsFolder);
        Sound.UseTime(() => World.Frame.Time);
        World.Sound.DecodeOnWorkers = false;
        World.Urls = new UrlOpener(command =>
        {
            OpenedAddresses.Add(command.ArgumentList[0]);
            return true;
        });
    }

    public World World { get; }

    public RecordingSoundOutput Sound { get; }

    public RecordingRenderer Renderer { get; } = new();

    /// <summary>Addresses the game handed to the system's opener; a test never starts a browser.</summary>
    public List<string> OpenedAddresses { get; } = new();

    /// <summary>The frame length <see cref="Step()"/> uses, in seconds.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Runs one frame and records what it drew.</summary>
    public void Step()
    {
        World.Step(FrameSeconds);
        Renderer.BeginFrame();
        World.Draw(Renderer);
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the given game seconds have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = World.Frame.Time + seconds - 1e-6;
        while (World.Frame.Time < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var end = World.Frame.Time + maxSeconds;
        while (!condition())
        {
            if (World.Frame.Time >= end)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    public void TouchDown(Vector2 canvasPoint, int pointer = 0) => World.Input.PushPointer(new PointerEvent(pointer, PointerPhase.Down, canvasPoint));

    public void TouchUp(Vector2 canvasPoint, int pointer = 0) => World.Input.PushPointer(new PointerEvent(pointer, PointerPhase.Up, canvasPoint));

    public void TouchMove(Vector2 canvasPoint, int pointer = 0) => World.Input.PushPointer(new PointerEvent(pointer, PointerPhase.Move, canvasPoint));

    /// <summary>A full tap: down and up on the same point within one frame.</summary>
    public void Tap(Vector2 canvasPoint, int pointer = 0)
    {
        TouchDown(canvasPoint, pointer);
        TouchUp(canvasPoint, pointer);
    }

    /// <summary>Taps the middle of a node as it was last drawn.</summary>
    public void Tap(Node node) => Tap(node.CanvasRect.Center);

    public void Press(Key key)
    {
        World.Input.PushKey(key, true);
        World.Input.PushKey(key, false);
    }

    /// <summary>The texts drawn in the last frame, in draw order.</summary>
    public IEnumerable<string> VisibleTexts()
    {
        foreach (var record in Renderer.Frame)
        {
            if (record.Text != null)
            {
                yield return record.Text;
            }
        }
    }

    public bool IsTextVisible(string text)
    {
        foreach (var visible in VisibleTexts())
        {
            if (visible.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
