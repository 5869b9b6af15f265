/*
 * Drives the nickname field of the settings screen with scripted keys and compares what the field
 * shows, what the hint line says and what the "PlayerName" preference holds. The constructor hosts
 * an engine with one scene that contains only the settings screen and runs one frame, so a test
 * starts on a live screen. Helpers queue input for frames that have not run yet, then run enough
 * frames to use it up. Restart reloads the scene while the engine and its preferences live on,
 * which is how a stored name is seen again.
 */
using Content.Screens;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Flow;

public sealed class NicknameTests : IDisposable
{
    /// <summary>
    /// Handed to the engine in the constructor and kept here, so tests can go on queueing keys
    /// while the host runs.
    /// </summary>
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;

    public NicknameTests()
    {
        var options = new EngineOptions { Seed = 3, RethrowComponentExceptions = true, Input = _input };
        _host = Content.GameBootstrap.CreateHost(options, engine =>
            engine.Scenes.SetBuildList(new[] { new SceneDefinition("Fixture", scene => scene.Add(SettingsScreen.Build()).SetActive(true)) }));
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each access because Restart rebuilds the screen; a kept reference would point
    /// at the old field.
    /// </summary>
    private UiTextInput Field => _host.Engine.Scenes.FindFirst<PlayerNicknameManager>()!.inputField;

    /// <summary>
    /// The null fallback tells a key that was never written from one that holds an empty string.
    /// </summary>
    private string? Stored => _host.Engine.Preferences.GetString("PlayerName", null!);

    /// <summary>Rebuilds the screen, as the next start does.</summary>
    private void Restart()
    {
        _host.Engine.Scenes.LoadSingle(0);
        _host.RunFrames(2);
    }

    /// <summary>Focuses the field, types, and presses Enter, as a player does.</summary>
    private void TypeAndEnter(string text, int backspaces = 0)
    {
        // One event goes into each frame, starting with the next. With six backspaces after frame
        // F they take F+1 to F+6, the text F+7 and Enter F+8; the nine frames run below leave one
        // to spare.
        var frame = _host.Frames + 1;
        UiSystem.Of(_host.Engine)!.Focus(Field);
        for (var i = 0; i < backspaces; i++)
        {
            _input.Key(frame++, "Backspace");
        }

        _input.Type(frame++, text).Key(frame++, "Enter");
        _host.RunFrames(backspaces + 3);
    }

    private TextLabel Placeholder => (TextLabel)Field.Placeholder!;

    private TextLabel Hint => _host.Engine.Scenes.FindFirst<NicknameHints>()!.hint;

    [Fact]
    public void A_new_player_sees_the_default_name_as_a_placeholder_and_types_their_own_in_its_place()
    {
        Assert.Equal(string.Empty, Field.Text);
        Assert.Equal("Player", Placeholder.Text);
        Assert.True(Placeholder.Enabled);

        TypeAndEnter("Ann");

        Assert.Equal("Ann", Stored);
        Assert.False(Placeholder.Enabled);
    }

    [Fact]
    public void Leaving_the_field_empty_keeps_the_default_name()
    {
        TypeAndEnter(string.Empty);

        // Enter on an untouched field must write no key at all, so the name comes from the default
        // of PlayerData.
        Assert.Null(Stored);
        Assert.Equal("Player", PlayerData.Instance.PlayerName);
    }

    [Fact]
    public void An_empty_name_is_stored_and_shown_empty_next_time()
    {
        TypeAndEnter("Ann");
        // Six presses are more than the three letters of "Ann", so the surplus ones meet an empty
        // field. Unlike an untouched field, one that was emptied does get stored.
        TypeAndEnter(string.Empty, backspaces: 6);
        Assert.Equal(string.Empty, Stored);

        Restart();
        Assert.Equal(string.Empty, Field.Text);
        Assert.True(Placeholder.Enabled);
    }

    [Fact]
    public void The_line_under_the_field_counts_what_is_left_and_says_why_a_character_was_refused()
    {
        // Uses the code points of the desktop renderer, so the refusals below depend on the glyphs
        // it can draw.
        var font = new HashSet<int>(Desktop.UiDrawing.UiRenderer.BuildCodePoints());
        UiSystem.Of(_host.Engine)!.GlyphFilter = font.Contains;
        var refused = new List<(int, TextRefusal)>();
        Field.Refused += (c, why) => refused.Add((c, why));
        Assert.Equal("16 characters left", Hint.Text);

        UiSystem.Of(_host.Engine)!.Focus(Field);
        _input.Type(_host.Frames + 1, "Αθηνά");
        _host.RunFrames(2);
        Assert.Equal("Αθηνά", Field.Text);
        Assert.Equal("11 characters left", Hint.Text);

        _input.Type(_host.Frames + 1, "北😀");
        _host.RunFrames(2);
        Assert.Equal("Αθηνά", Field.Text);
        Assert.Equal(NicknameHints.NotInFont, Hint.Text);
        // The emoji takes two UTF-16 units but must be refused once, as the single code point
        // 0x1F600.
        Assert.Equal(new[] { (0x5317, TextRefusal.NotInFont), (0x1F600, TextRefusal.NotInFont) }, refused);

        // The message stays a moment, then the count comes back.
        _host.RunSeconds(NicknameHints.MessageSeconds + 0.1);
        Assert.Equal("11 characters left", Hint.Text);

        // Fourteen characters are typed where eleven fit (5 + 14 = 19 against 16), so the field
        // fills up and the hint changes to the full message.
        _input.Type(_host.Frames + 1, "Ёжик в тумане!");
        _host.RunFrames(2);
        Assert.Equal(SettingsScreen.NicknameLimit, Field.LengthInCharacters);
        Assert.Equal(NicknameHints.FullText(SettingsScreen.NicknameLimit), Hint.Text);
    }

    [Theory]
    [InlineData("Zoë Ünal", "Zoë Ünal")]
    [InlineData("Ёжик в тумане", "Ёжик в тумане")]
    [InlineData("#1 climber & co!", "#1 climber & co!")]
    [InlineData("Αθηνά Παππά", "Αθηνά Παππά")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    public void Typed_names_are_kept_up_to_the_limit_and_stored_as_shown(string typed, string expected)
    {
        // The placeholder is not text, so the backspaces have nothing to delete and must leave no
        // trace in the result.
        TypeAndEnter(typed, backspaces: 6);

        Assert.Equal(expected, Field.Text);
        Assert.Equal(expected, Stored);
        Restart();
        Assert.Equal(expected, Field.Text);
    }

    [Fact]
    public void A_stored_name_longer_than_the_field_shows_cut_and_saving_stores_what_is_shown()
    {
        // Written straight to the store, past the field's own limit, to get a name of 30 letters
        // where 16 fit.
        _host.Engine.Preferences.SetString("PlayerName", new string('x', 30));
        Restart();
        Assert.Equal(new string('x', SettingsScreen.NicknameLimit), Field.Text);

        // Saves without any typing, so the stored name has to come from the text shown and not
        // from the old long value.
        _host.Engine.Scenes.FindFirst<PlayerNicknameManager>()!.OnSaveName();
        Assert.Equal(Field.Text, Stored);
    }
}
