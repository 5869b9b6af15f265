using Game.Tests.CommandLine;

namespace Game.Tests.Windowing;

// The game's window opens on the display the tests' own windows use and takes the focus from them, which pauses them.
[Collection(WindowAndDirectory.Name)]
[Trait(TestCategory.Name, TestCategory.Slow)]
public class StopSignalTests
{
    private static GameProcess StartWindowed(string dataDirectory)
    {
        var game = GameProcess.Start(["--window", "270x480", "--mute", "--seed", "2", "--data-dir", dataDirectory]);
        Assert.True(game.WaitForLine("First frame drawn"), "the window never drew: " + game.Describe());
        return game;
    }

    [DisplayTheory]
    [InlineData(GameProcess.Sigterm)]
    [InlineData(GameProcess.Sigint)]
    public void A_signal_shuts_a_windowed_game_down_cleanly(int signal)
    {
        using var temp = new TempDirectory();
        using var game = StartWindowed(temp.Path);

        game.Signal(signal);

        Assert.Equal(0, game.Exit());
        Assert.True(File.Exists(temp.Combine("prefs.json")), "the clean shutdown did not save the profile");
    }

    // Two different signals, back to back: the system keeps one pending signal of each kind, so a second signal
    // of the same kind sent before the first is taken would merge into it.
    [DisplayTheory]
    [InlineData(GameProcess.Sigterm, GameProcess.Sigint)]
    [InlineData(GameProcess.Sigint, GameProcess.Sigterm)]
    public void A_second_signal_while_a_windowed_game_shuts_down_ends_it_at_once(int first, int second)
    {
        using var temp = new TempDirectory();
        using var game = StartWindowed(temp.Path);

        game.Signal(first);
        game.Signal(second);

        // Ended by the default action of whichever came second (the system may hand over two pending ones lowest first).
        Assert.Contains(game.Exit(), new[] { 128 + first, 128 + second });
    }
}
