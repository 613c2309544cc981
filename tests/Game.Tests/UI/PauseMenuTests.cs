using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>The pause menu and the settings it keeps, driven by keys, gamepad buttons and the pointer.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// Looked up anew on each use, so after a restart it gives the running host's menu and not a
    /// reference from the disposed one.
    /// </summary>
    private static PauseMenuController Menu => GameHost.Find<PauseMenuController>();

    /// <summary>
    /// The step after the release lets the key be seen as up, so pressing the same key again counts
    /// as a new press.
    /// </summary>
    private static void Press(EngineHost host, KeyCode key)
    {
        host.PressKey(key);
        host.Step();
        host.ReleaseKey(key);
        host.Step();
    }

    private static void Press(EngineHost host, GamepadButton button)
    {
        host.PressButton(button);
        host.Step();
        host.ReleaseButton(button);
        host.Step();
    }

    private static void Tap(EngineHost host, PauseMenuItem item) => GameHost.Tap(host, item.Row);

    [Fact]
    public void Escape_stops_the_game_and_holds_its_sounds_until_the_menu_is_left()
    {
        using var host = GameHost.StartMain();
        var carer = GameHost.Player.Transform;
        Press(host, KeyCode.Escape);
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Runtime.GetSubsystem<AudioSystem>().Mixer.EffectsPaused);

        var before = carer.Position;
        host.SetJoystick(1f, 0f);
        host.Step(60);
        host.SetJoystick(null, null);
        Assert.Equal(before, carer.Position);

        // Escape leaves the menu from its first page; the gamepad's Start opens it again and East leaves it.
        Press(host, KeyCode.Escape);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(host.Runtime.GetSubsystem<AudioSystem>().Mixer.EffectsPaused);
        Press(host, GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Press(host, GamepadButton.East);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Settings_change_by_keyboard_gamepad_and_pointer_are_applied_stored_and_kept_after_a_restart()
    {
        using var data = new TempFolder();
        using (var host = GameHost.StartMain(data.Path))
        {
            var mixer = host.Runtime.GetSubsystem<AudioSystem>().Mixer;
            Press(host, KeyCode.Escape);
            Press(host, KeyCode.DownArrow);
            Assert.Equal("Settings", Menu.SelectedLabel);
            Press(host, KeyCode.Return);
            Assert.True(Menu.InSettings);
            Assert.Equal("Master volume", Menu.SelectedLabel);

            // Master volume starts at 0.8; two steps right, one left.
            Press(host, KeyCode.RightArrow);
            Press(host, KeyCode.RightArrow);
            Press(host, KeyCode.LeftArrow);
            Assert.Equal(0.9f, mixer.MasterVolume, 1e-4f);

            // The gamepad: D-pad down to the music, stick left three times (each push past half way counts once).
            Press(host, GamepadButton.DPadDown);
            Assert.Equal("Music", Menu.SelectedLabel);
            for (var i = 0; i < 3; i++)
            {
                host.SetJoystick(-0.9f, 0f);
                host.Step(3);
                host.SetJoystick(0f, 0f);
                host.Step(3);
            }
            host.SetJoystick(null, null);
            Assert.Equal(0.6f, mixer.MusicVolume, 1e-4f);

            // The pointer: a tap on the haptics row flips it, and the HUD's switch follows.
            Tap(host, Menu.Items.Single(i => i.Label.Value == "Haptics"));
            Assert.Equal(0, GameHost.Stored(VibrationManager.IsVibrationOn));
            Assert.False(Haptics.Enabled);

            Press(host, GamepadButton.East);
            Assert.False(Menu.InSettings);
            Assert.True(Menu.IsOpen);
            Tap(host, Menu.Items.Single(i => i.Label.Value == "Resume"));
            Assert.False(Menu.IsOpen);
        }

        using (var host = GameHost.StartMain(data.Path))
        {
            var mixer = host.Runtime.GetSubsystem<AudioSystem>().Mixer;
            Assert.Equal(0.9f, mixer.MasterVolume, 1e-4f);
            Assert.Equal(0.6f, mixer.MusicVolume, 1e-4f);
            Assert.Equal(1f, mixer.EffectsVolume, 1e-4f);
            Assert.False(Haptics.Enabled);
        }
    }

    [Fact]
    public void Losing_focus_opens_the_menu_in_a_window_and_quit_ends_the_run()
    {
        using var host = GameHost.StartMain();
        // Headless there is no window to lose; the window's behaviour is switched on by hand.
        host.SendFocus(false);
        host.Step();
        Assert.False(Menu.IsOpen);
        host.SendFocus(true);
        Menu.PauseOnFocusLoss = true;
        host.SendFocus(false);
        host.StepUntil("the menu opens on the lost focus", () => Menu.IsOpen, 5);
        host.SendFocus(true);
        // Focus back: a frame on, the menu is still open.
        host.Step();
        Assert.True(Menu.IsOpen);

        Press(host, KeyCode.UpArrow);
        Assert.Equal("Quit", Menu.SelectedLabel);
        Press(host, GamepadButton.South);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Full_screen_and_quality_from_the_menu_are_applied_and_remembered()
    {
        using var data = new TempFolder();
        using (var host = GameHost.StartMain(data.Path))
        {
            Menu.OpenSettings();
            host.StepUntil("the settings page is up", () => Menu.InSettings, 10);
            var row = Menu.Items.Single(i => i.Label.Value == "Full screen");
            Tap(host, row);
            Assert.True(Screen.FullScreen);
            Assert.Equal(true, host.Runtime.Screen.FullScreenRequest);
            Assert.Equal(1, GameHost.Stored(GameSettings.FullScreenKey));

            // Quality steps on from the preset in use, and round again from the top.
            var quality = Menu.Items.Single(i => i.Label.Value == "Quality");
            Assert.Equal("high", quality.Value!.Value);
            Tap(host, quality);
            Assert.Equal(QualityLevel.Low, QualitySettings.Current.Level);
            Assert.Equal("low", quality.Value.Value);
            Assert.Equal("low", PreferenceStore.GetString(GameSettings.QualityKey));
        }
        using (var host = GameHost.StartMain(data.Path))
            Assert.Equal(true, host.Runtime.Screen.FullScreenRequest);
    }
}
