using System.Numerics;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>Polling: the window's events become the runtime's pointer and key events, once a frame.</summary>
public sealed partial class RaylibBackend
{
    private bool _polledByDraw;
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Poll(Runtime rt)
    {
        if (!_open) return;
        // Drawing ends with the library's own event poll; a frame that did not draw (minimised) must poll here.
        if (!_polledByDraw) Raylib.PollInputEvents();
        _polledByDraw = false;
        BringToFrontIfAsked();

        if (Raylib.WindowShouldClose())
        {
            CloseRequested = true;
            rt.Quit();
            return;
        }

        if (!PollWindowState(rt))
        {
            // Nothing of the game runs; wait a little instead of spinning.
            Thread.Sleep(50);
            return;
        }

        int fps = rt.TargetFrameRate > 0 ? rt.TargetFrameRate : _options.FrameRate;
        if (!IsFocused && _options.UnfocusedFrameRate > 0) fps = Math.Min(fps, _options.UnfocusedFrameRate);
        SetFrameRate(PaceFrames ? fps : 0);

        UpdateSize(rt);
        PollPointer(rt);
        PollKeys(rt);
        PadPoll.Poll(rt.Input);
        rt.Audio.Output.Update();
    }

    private void PollPointer(Runtime rt)
    {
        var pos = _box.WindowToDesign(Raylib.GetMousePosition());
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var input = rt.Input;

        if (pressed && released)
        {
            // Both edges between two polls: a quick click (down, up) or a release then a new press (up, down).
            if (down) { if (_mouseDown) input.QueuePointer(PointerPhase.Up, pos); input.QueuePointer(PointerPhase.Down, pos); }
            else { input.QueuePointer(PointerPhase.Down, pos); input.QueuePointer(PointerPhase.Up, pos); }
        }
        else if (pressed) input.QueuePointer(PointerPhase.Down, pos);
        else if (released) input.QueuePointer(PointerPhase.Up, pos);
        else if (pos != _lastMouse && !float.IsNaN(_lastMouse.X)) input.QueuePointer(PointerPhase.Move, pos);
        _mouseDown = down;
        _lastMouse = pos;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueWheel(wheel);
    }

    // Keys go to the game in the order they went down, so that a key's modifiers are the ones held at that moment.
    // The library keeps that order only for presses; releases come after every press of the poll, so a modifier
    // let go in the same frame as a key still counts for it: Alt+Enter typed fast stays the window's shortcut.
    private void PollKeys(Runtime rt)
    {
        var input = rt.Input;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyMap.ByCode.TryGetValue(code, out var key) && key != Key.F12) input.QueueKeyDown(key);
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, code) = keys[i];
            if (key == Key.F12)
            {
                // F12 as the game sees it: pressed and released together, on the frame the key comes up.
                if (TakeF12(Raylib.IsKeyReleased(code))) { input.QueueKeyDown(key); input.QueueKeyUp(key); }
                continue;
            }
            if (input.IsKeyHeld(key) && !Raylib.IsKeyDown(code)) input.QueueKeyUp(key);
        }
    }
}
