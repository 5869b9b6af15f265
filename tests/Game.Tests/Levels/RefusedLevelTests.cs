/*
 * Runs the main menu over a temporary folder of level files, some cut in half, and checks which
 * level it ends up loading and what it logs, shows and stores. Each test fills the folder with
 * Levels first, then starts a host with Menu, since the build list is taken from that folder while
 * the host is being created. The tests then step frames until a level has loaded or, where none
 * can, for a fixed time. Results are read through statics such as GameManager.instance and
 * PlayerData.Instance as well as through the host, so the host must stay alive until the last
 * assertion.
 */
using Content;
using Game.Tests.CommandLine;
using Platform.Logging;

namespace Game.Tests.Levels;

/// <summary>The main menu over level files some of which cannot be loaded: a refused level is never entered.</summary>
public sealed class RefusedLevelTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Copies of the first <paramref name="count"/> shipped levels, those in <paramref name="broken"/> cut in half.</summary>
    private void Levels(int count, params int[] broken)
    {
        // Files are numbered from 1, so a count of 0 leaves the folder empty.
        for (var n = 1; n <= count; n++)
        {
            var text = File.ReadAllText(Path.Combine(SceneCatalog.DefaultLevelDirectory, SceneCatalog.LevelFileName(n)));
            // Half of the JSON text cannot parse, yet the file is still there under its level
            // name, so it is found and then refused rather than missing.
            File.WriteAllText(_dir.Combine(SceneCatalog.LevelFileName(n)), broken.Contains(n) ? text[..(text.Length / 2)] : text);
        }
    }

    private GameHost Menu(int storedLevel, ulong seed = 11)
    {
        var host = GameBootstrap.CreateHost(new EngineOptions { Seed = seed, RethrowComponentExceptions = true }, engine =>
        {
            engine.Scenes.SetBuildList(SceneCatalog.BuildList(_dir.Path));
            // Both numbers are stored before the first frame runs, so the menu starts from them.
            engine.Preferences.SetInt("CurrentLevel", storedLevel);
            engine.Preferences.SetInt("CurrentDisplayedLevel", storedLevel);
        });
        // Callers read MenuState straight after this, so one frame runs first.
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// The cast throws if another state is on top, so a test that has left the menu fails here.
    /// </summary>
    private static MainMenuState MenuState => (MainMenuState)GameManager.instance.topState!;

    private static int Errors(GameHost host, string text) =>
        host.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// In the third row levels 2 and 3 of three are broken: the number moves from 2 past both to 4,
    /// which has no file, and the random pick can only settle on Level1. Two skipped levels are
    /// listed by number, three are given as a count.
    /// </summary>
    [Theory]
    // stored level, files, broken ones -> the scene played, the level stored and shown after, the line on the menu
    [InlineData(2, 4, new[] { 2 }, "^Level3$", 3, "Level 2 skipped: it could not be loaded")]
    [InlineData(1, 3, new[] { 1 }, "^Level2$", 2, "Level 1 skipped: it could not be loaded")]
    // The rest in order fail too: past the last level a random earlier one is played, and the number goes on.
    [InlineData(2, 3, new[] { 2, 3 }, "^Level1$", 4, "Levels 2, 3 skipped: they could not be loaded")]
    [InlineData(10, 12, new[] { 10, 11, 12 }, "^Level[1-9]$", 13, "3 levels skipped: they could not be loaded")]
    public void A_refused_level_is_skipped_with_one_line_and_the_next_level_that_loads_is_played(
        int stored, int files, int[] broken, string played, int storedAfter, string line)
    {
        Levels(files, broken);
        using var host = Menu(stored);
        var menu = MenuState;

        Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 120));

        Assert.Matches(played, menu.CurrentLevelScene.Name);
        // Exactly one level scene may be loaded, so neither a refused level nor a second pick is
        // left beside the one played.
        Assert.Single(World.Scenes.Loaded, s => s.Name.StartsWith("Level", StringComparison.Ordinal));
        Assert.Equal((storedAfter, storedAfter), (PlayerData.Instance.CurrentLevel, PlayerData.Instance.CurrentDisplayedLevel));
        Assert.Equal($"Level {storedAfter}", menu.levelText!.Text);
        Assert.True(menu.skippedLevelsText!.SceneObject.ActiveInHierarchy);
        Assert.True(menu.skippedLevelsNotice!.ActiveSelf);
        Assert.Equal(line, menu.skippedLevelsText.Text);
        Assert.False(menu.noLevelCanvas!.SceneObject.ActiveSelf);
        // One error per broken file, even when the random pick draws from a range that includes
        // it.
        foreach (var n in broken)
        {
            Assert.Equal(1, Errors(host, $"Level file Level{n}.json refused: "));
        }
    }

    [Fact]
    public void Past_the_last_level_a_refused_random_pick_is_replaced_by_another_and_the_stored_level_stays()
    {
        Levels(3, 2);
        var played = new HashSet<string>();
        var skipped = 0;
        for (ulong seed = 1; seed <= 10; seed++)
        {
            // Disposed at the end of each pass, so every seed gets its own host and menu.
            using var host = Menu(9, seed);
            var menu = MenuState;
            Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 120));

            played.Add(menu.CurrentLevelScene.Name);
            skipped += menu.skippedLevelsNotice!.ActiveSelf ? 1 : 0;
            Assert.Equal((9, "Level 9"), (PlayerData.Instance.CurrentLevel, menu.levelText!.Text));
        }

        Assert.Equal(new HashSet<string> { "Level1", "Level3" }, played);
        // With Level2 broken, at least one of the ten seeds must pick it first and show the
        // notice, and at least one must not; otherwise the replacement or the plain pick would go
        // untested.
        Assert.InRange(skipped, 1, 9);
    }

    [Theory]
    [InlineData(3, new[] { 1, 2, 3 }, "every level was refused (1, 2, 3)")]
    [InlineData(0, new int[0], "the game has no level scenes")]
    public void When_no_level_loads_a_screen_says_so_play_cannot_start_and_the_profile_keeps_its_level(int files, int[] broken, string logged)
    {
        Levels(files, broken);
        using var host = Menu(2);
        var menu = MenuState;

        // No load will ever complete, so there is no condition to wait for; a fixed time lets a
        // wrong start or a repeated error show itself.
        host.RunSeconds(5);

        Assert.True(menu.noLevelCanvas!.SceneObject.ActiveSelf);
        Assert.False(menu.splashCanvas!.SceneObject.ActiveSelf);
        Assert.False(menu.IsLevelLoaded);
        Assert.Equal("MainMenuState", GameManager.instance.topState!.GetName());
        Assert.Equal(2, PlayerData.Instance.CurrentLevel);
        Assert.Equal(1, Errors(host, $"No level can be played: {logged}"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_one_plays_level_one_with_one_warning(int stored)
    {
        Levels(2);
        using var host = Menu(stored);
        var menu = MenuState;

        Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 60));

        Assert.Equal(("Level1", "Level 1"), (menu.CurrentLevelScene.Name, menu.levelText!.Text));
        // Read from the preferences, not the player data: the corrected level has to be written
        // back.
        Assert.Equal(1, host.Engine.Preferences.GetInt("CurrentLevel"));
        // Menu stores the bad number under two keys, but only one warning may come of it.
        Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("below 1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_last_int_as_the_stored_level_plays_a_random_level_and_a_finish_keeps_it_there()
    {
        Levels(2);
        using var host = Menu(int.MaxValue);
        var menu = MenuState;
        Assert.True(host.RunUntil(() => menu.IsLevelLoaded, 60));
        Assert.Matches("^Level[12]$", menu.CurrentLevelScene.Name);

        // Adding 1 to int.MaxValue would wrap to int.MinValue in unchecked arithmetic; the level
        // has to stay where it is instead.
        PlayerData.Instance.IncrementLevel();

        Assert.Equal((int.MaxValue, int.MaxValue), (PlayerData.Instance.CurrentLevel, PlayerData.Instance.CurrentDisplayedLevel));
        Assert.Equal("Level 2147483647", menu.levelText!.Text);
    }
}
