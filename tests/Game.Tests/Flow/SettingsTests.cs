/*
 * Opens the settings screen beside a bare menu canvas and checks that toggles, volume steps, keys
 * and clicks reach the preferences, the listener volume, haptics and analytics. A test calls Open
 * before anything else: it stores the settings while the host is configured, runs one frame and
 * returns the live menu. The host field is set only there, and the event counter and Dispose both
 * depend on it.
 */
using Content.Screens;
using Platform.Audio;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Flow;

public sealed class SettingsTests : IDisposable
{
    private GameHost _host = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>A menu canvas and the settings screen, opened; stored settings are written before anything starts.</summary>
    private SettingsMenu Open(int sound = 1, int vibration = 1, int levelsCount = 0, ScriptedInput? input = null, float? volume = null)
    {
        _host = GameBootstrap(scene =>
        {
            var menuObject = scene.Create("MainMenu");
            var menu = Platform.UI.UiFactory.CreateCanvas(menuObject);
            // The menu starts hidden, so that finding it active later proves that going back has
            // shown it.
            menuObject.SetActive(false);
            var settings = scene.Add(SettingsScreen.Build(menu));
            settings.SetActive(true);
        }, engine =>
        {
            engine.Preferences.SetInt("IsSoundsActive", sound);
            engine.Preferences.SetInt("IsVibrationActive", vibration);
            engine.Preferences.SetInt("PlayedLevelsCount", levelsCount);
            // With no volume given the key stays unwritten and the default of full volume applies.
            if (volume is { } v)
            {
                engine.Preferences.SetFloat("MasterVolume", v);
            }
        }, input);
        // This uses up the first frame, so keys scripted before Open have to be set for later
        // frames.
        _host.RunFrames(1);
        return _host.Engine.Scenes.FindFirst<SettingsMenu>()!;
    }

    private static GameHost GameBootstrap(Action<SceneBuilder> build, Action<Engine> configure, ScriptedInput? input)
    {
        var options = new EngineOptions { Seed = 3, RethrowComponentExceptions = true, Input = input ?? new ScriptedInput() };
        // The callback sets the build list and the stored settings before the first frame, so the
        // screen already finds them when it starts.
        return Content.GameBootstrap.CreateHost(options, engine =>
        {
            engine.Scenes.SetBuildList(new[] { new SceneDefinition("Fixture", build) });
            configure(engine);
        });
    }

    private int ToggleEvents => _host.Engine.Analytics.Reported.Count(e => e.Name == "vibration_toggled");

    [Theory]
    [InlineData(1, 1, 1f, true)]
    [InlineData(0, 1, 0f, true)]
    [InlineData(1, 0, 1f, false)]
    [InlineData(0, 0, 0f, false)]
    public void Opening_shows_and_applies_the_stored_settings_with_one_report(int sound, int vibration, float volume, bool haptics)
    {
        var menu = Open(sound, vibration);

        Assert.Equal(sound == 1, menu.soundsToggle.IsOn);
        Assert.Equal(vibration == 1, menu.vibrationToggle.IsOn);
        // No volume is stored in these rows, so the listener is at 1 with the sound on and at 0
        // with it off.
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(haptics, _host.Engine.Haptics.Enabled);
        // Applying the stored haptics setting on opening reports once, whether it is on or off.
        // Other tests count from this one.
        Assert.Equal(1, ToggleEvents);
    }

    [Fact]
    public void Sound_off_is_stored_and_mutes_at_once_without_a_report()
    {
        var menu = Open();
        // Taken after opening, because opening already makes a report of its own.
        var reported = _host.Engine.Analytics.Reported.Count;

        menu.soundsToggle.IsOn = false;

        // The fallback of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, _host.Engine.Preferences.GetInt("IsSoundsActive", -1));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(reported, _host.Engine.Analytics.Reported.Count);

        menu.soundsToggle.IsOn = true;
        Assert.Equal(1, _host.Engine.Preferences.GetInt("IsSoundsActive", -1));
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Haptics_off_is_stored_switches_haptics_off_and_reports_the_played_levels()
    {
        var menu = Open(levelsCount: 7);

        menu.vibrationToggle.IsOn = false;

        Assert.Equal(0, _host.Engine.Preferences.GetInt("IsVibrationActive", -1));
        Assert.False(_host.Engine.Haptics.Enabled);
        var last = _host.Engine.Analytics.Reported[^1];
        Assert.Equal("vibration_toggled", last.Name);
        Assert.Equal("LevelsCount", last.Parameters![0].Key);
        Assert.Equal(7, last.Parameters[0].Value.Int);
        // One report from opening and one from the flip.
        Assert.Equal(2, ToggleEvents);
    }

    [Fact]
    public void The_volume_is_shown_stored_and_heard_under_the_sound_switch()
    {
        var menu = Open(volume: 0.6f);
        Assert.Equal(0.6f, AudioListener.Volume, 3);
        Assert.Equal((0.6f, "60%"), (menu.volumeBar!.FillAmount, menu.volumeText!.Text));

        // A step is 0.1, so four presses bring 0.6 to full and the other two must stop at 1.
        for (var i = 0; i < 6; i++)
        {
            menu.VolumeUp();
        }

        Assert.Equal((1f, 1f, "100%"), (PlayerData.Instance.MasterVolume, AudioListener.Volume, menu.volumeText.Text));

        // With the sound off the volume is kept for later but nothing is heard.
        menu.soundsToggle.IsOn = false;
        menu.VolumeDown();
        menu.VolumeDown();
        menu.VolumeDown();
        Assert.Equal(0f, AudioListener.Volume);
        // Three steps down from 1 give 0.7. Three decimals are compared because repeated float
        // steps of 0.1 are not exact.
        Assert.Equal(0.7f, _host.Engine.Preferences.GetFloat("MasterVolume", -1f), 3);

        menu.soundsToggle.IsOn = true;
        Assert.Equal(0.7f, AudioListener.Volume, 3);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    public void The_keyboard_reaches_back_to_the_menu(string key)
    {
        // Tab through sound, the volume's two steps, haptics and the name field to the back button; Enter presses it.
        // Escape goes back at once.
        var input = new ScriptedInput();
        // Open has run frame 1 by the time these keys count. Six Tabs take frames 3 to 8, one for
        // each stop, and Enter follows in frame 9; the ten frames run after opening reach frame
        // 11.
        if (key == "Enter")
        {
            input.Key(3, "Tab").Key(4, "Tab").Key(5, "Tab").Key(6, "Tab").Key(7, "Tab").Key(8, "Tab").Key(9, "Enter");
        }
        else
        {
            input.Key(3, "Escape");
        }

        var menu = Open(input: input);
        var settings = menu.SceneObject;
        _host.RunFrames(10);

        Assert.False(settings.ActiveSelf);
        Assert.True(menu.mainMenuCanvas.SceneObject.ActiveSelf);
        // Still only the report from opening: moving the focus across the haptics toggle must not
        // flip it.
        Assert.Equal(1, ToggleEvents);
    }

    [Fact]
    public void The_keyboard_flips_a_toggle()
    {
        // The first Tab lands on the sound toggle, so a new control placed before it would change
        // what Space flips.
        var input = new ScriptedInput().Key(3, "Tab").Key(4, "Space");
        var menu = Open(input: input);
        _host.RunFrames(4);

        Assert.False(menu.soundsToggle.IsOn);
        Assert.Equal(0, _host.Engine.Preferences.GetInt("IsSoundsActive", -1));
    }

    [Fact]
    public void A_click_on_a_toggle_row_flips_it_and_a_click_on_back_leaves()
    {
        var input = new ScriptedInput();
        var menu = Open(input: input);
        // The centres are read from the live layout after a frame has run, so the taps follow the
        // controls if the screen is rearranged.
        var row = menu.vibrationToggle.GetComponent<UiImage>()!.Rect.Center;
        var back = menu.SceneObject.GetComponentInChildren<EscapeGoesBack>()!.button.GetComponent<UiImage>()!.Rect.Center;
        var frame = _host.Frames + 1;
        // The taps are three frames apart, so the first three frames handle the toggle only and
        // its state can be checked before the second tap closes the screen.
        input.Tap(frame, row).Tap(frame + 3, back);

        _host.RunFrames(3);
        Assert.False(menu.vibrationToggle.IsOn);
        Assert.False(_host.Engine.Haptics.Enabled);
        _host.RunFrames(3);
        Assert.False(menu.SceneObject.ActiveSelf);
    }
}
