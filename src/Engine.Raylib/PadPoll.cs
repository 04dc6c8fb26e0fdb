using System.Numerics;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>Reads the first game pad into the engine's input queue, as the keys are read.</summary>
internal static class PadPoll
{
    private const int Pad = 0;

    // Sticks rest a little off centre; below this they count as still.
    private const float DeadZone = 0.25f;

    private static readonly (PadButton Button, GamepadButton Code)[] Map =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    public static void Poll(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            input.QueuePadStick(Vector2.Zero);
            for (int i = 0; i < Map.Length; i++) if (input.IsPadHeld(Map[i].Button)) input.QueuePadUp(Map[i].Button);
            return;
        }
        for (int i = 0; i < Map.Length; i++)
        {
            var (button, code) = Map[i];
            bool pressed = Raylib.IsGamepadButtonPressed(Pad, code);
            bool released = Raylib.IsGamepadButtonReleased(Pad, code);
            if (pressed) input.QueuePadDown(button);
            if (released && (pressed || input.IsPadHeld(button))) input.QueuePadUp(button);
        }
        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        // The window library's y runs down; the engine's runs up.
        var stick = new Vector2(MathF.Abs(x) < DeadZone ? 0 : x, MathF.Abs(y) < DeadZone ? 0 : -y);
        input.QueuePadStick(stick);
    }
}
