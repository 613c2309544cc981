/*
 * Attaches a virtual gamepad through SDL, moves its left stick and checks the engine's joystick,
 * axis and haptics. Stick values are set on the SDL side and read back after two more frames.
 * Rumble goes the other way: SDL calls OnRumble, which reports to the test through static fields.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>A virtual gamepad attached through SDL stands in for a real one.</summary>
[Collection("GL")]
public sealed unsafe class GamepadTests
{
    private static int s_rumbles;
    private static ushort s_lastLow;

    /// <summary>
    /// The attribute allows taking the method's address for SDL to call; such a method must be
    /// static and cannot be called from managed code.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool OnRumble(IntPtr userdata, ushort low, ushort high)
    {
        s_rumbles++;
        s_lastLow = low;
        return true;
    }

    [Fact]
    public void LeftStickDrivesTheAxesAndJoystickAndHapticsRumbleThePad()
    {
        using var host = TestWindow.Open(160, 120);
        host.Engine.LoadScene("Pad", _ => { });
        SDL_VirtualJoystickDesc desc;
        // Sets the version field SDL checks and clears the rest, so it must come before the other
        // fields are filled.
        SDL_INIT_INTERFACE(out desc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        desc.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
        desc.Rumble = &OnRumble;
        var id = SDL_AttachVirtualJoystick(&desc);
        Assert.True(id != 0, SDL_GetError());
        var joystick = SDL_OpenJoystick(id);
        try
        {
            // Run takes a total frame count, so FramesRun + 2 means two more frames.
            host.Run(host.FramesRun + 2);
            SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, short.MaxValue);
            SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 0);
            host.Run(host.FramesRun + 2);
            var input = host.Runtime.Input;
            Assert.Equal(1f, input.Joystick.Horizontal, 2);
            Assert.Equal(0f, input.Joystick.Vertical, 2);
            Assert.Equal(1f, input.GetAxis("Horizontal"), 2);

            // Pushed up (SDL's y grows downwards), gently: inside the dead zone nothing moves.
            SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, 0);
            SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, short.MinValue);
            host.Run(host.FramesRun + 2);
            Assert.Equal(1f, input.Joystick.Vertical, 2);
            // About 9% of full travel (3000 of 32768), and the result must be exactly zero.
            SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, -3000);
            host.Run(host.FramesRun + 2);
            Assert.Equal(0f, input.Joystick.Magnitude);

            s_rumbles = 0;
            Haptics.PlayPreset(HapticPreset.HeavyImpact);
            Assert.Equal(1, s_rumbles);
            Assert.True(s_lastLow > 40000);
            Haptics.Enabled = false;
            Haptics.PlayPreset(HapticPreset.HeavyImpact);
            Assert.Equal(1, s_rumbles);
        }
        finally
        {
            // Enabled is static and would stay off for later tests if an assertion failed above.
            Haptics.Enabled = true;
            SDL_CloseJoystick(joystick);
            SDL_DetachVirtualJoystick(id);
        }
    }
}
