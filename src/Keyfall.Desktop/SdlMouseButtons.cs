using System.Reflection;
using System.Runtime.InteropServices;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// The left mouse button's presses and releases as SDL reports them, in order, with where they
/// happened. Polling the button once a frame loses a click that goes down and up between two frames
/// (a touchpad tap does, and so does any click during a slow frame); the events never do.
/// </summary>
internal sealed class SdlMouseButtons
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint TouchMouseId = uint.MaxValue;
    private const int Capacity = 64;
    private readonly object _gate = new();
    private readonly (bool Down, int X, int Y)[] _events = new (bool, int, int)[Capacity];
    private readonly EventWatch _watch;
    private int _count;

    private SdlMouseButtons()
    {
        _watch = OnEvent;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>Starts listening to SDL's events; null when SDL cannot be reached (the caller polls instead).</summary>
    public static SdlMouseButtons? TryInstall()
    {
        if (!TryFindAddEventWatch(out var add))
        {
            Log.Warn("mouse button events unavailable; clicks are polled once a frame");
            return null;
        }
        var buttons = new SdlMouseButtons();
        // The delegate lives as long as this object, which the window keeps for the whole run.
        add(Marshal.GetFunctionPointerForDelegate(buttons._watch), IntPtr.Zero);
        return buttons;
    }

    /// <summary>Hands over the presses and releases since the last call, oldest first; returns how many.</summary>
    public int Drain(Span<(bool Down, int X, int Y)> into)
    {
        lock (_gate)
        {
            var n = Math.Min(_count, into.Length);
            _events.AsSpan(0, n).CopyTo(into);
            _count = 0;
            return n;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        // Clicks SDL makes up from a touch screen are left out: the touch panel reports those touches.
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, 16) == LeftButton
            && (uint)Marshal.ReadInt32(sdlEvent, 12) != TouchMouseId)
        {
            var x = Marshal.ReadInt32(sdlEvent, 20);
            var y = Marshal.ReadInt32(sdlEvent, 24);
            lock (_gate)
            {
                if (_count < Capacity)
                {
                    _events[_count++] = (type == MouseButtonDown, x, y);
                }
            }
        }
        return 1;
    }

    private static bool TryFindAddEventWatch(out AddEventWatch add)
    {
        add = null!;
        if (!Sdl.TryGetExport("SDL_AddEventWatch", out var export))
        {
            return false;
        }
        add = Marshal.GetDelegateForFunctionPointer<AddEventWatch>(export);
        return true;
    }
}
