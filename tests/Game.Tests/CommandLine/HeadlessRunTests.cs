/*
 * Plays whole headless runs, most of them inside the test process through LaunchRun.Of, and judges
 * them by exit code, log lines and what is left in the data directory. WithProfile opens the
 * stored preferences before a run to prepare them and after it to check them. The last test starts
 * a real process through GameProcess, because a signal needs one. Runs are seeded or counted in
 * frames where the outcome depends on it.
 */
using System.Text.Json;
using Desktop.CommandLine;
using Desktop.Headless;
using Platform;
using Platform.Hosting;
using Platform.Services.Preferences;

namespace Game.Tests.CommandLine;

public class HeadlessRunTests
{
    [Theory]
    [InlineData("--headless", false)]
    [InlineData("", true)]
    public void A_counted_run_plays_its_frames_and_exits_0(string mode, bool saysNoWindow)
    {
        using var temp = new TempDirectory();
        var args = Launch.Split($"{mode} --frames 30 --seed 5 --data-dir {temp.Path}");

        var run = LaunchRun.Of(args);

        Assert.Equal(0, run.ExitCode);
        // Matches the end of the line only, because log lines carry a prefix before the message.
        Assert.Contains(run.ErrorLines, l => l.EndsWith("Ran 30 frames: shutting down", StringComparison.Ordinal));
        Assert.Equal(saysNoWindow, run.ErrorLines.Any(l => l.EndsWith(GameLauncher.NoWindowNotice, StringComparison.Ordinal)));
        // The closing line must reach the log file in the data directory as well as standard
        // error.
        var log = File.ReadAllText(temp.Combine("game.log"));
        Assert.Contains("Ran 30 frames: shutting down", log, StringComparison.Ordinal);
    }

    /// <summary>The first-start profile, as stored.</summary>
    private static readonly (string Key, PreferenceValue Value)[] FirstStartProfile =
    [
        ("CurrentLevel", PreferenceValue.Of(1)),
        ("CurrentDisplayedLevel", PreferenceValue.Of(1)),
        ("IsVibrationActive", PreferenceValue.Of(1)),
        ("IsSoundsActive", PreferenceValue.Of(1)),
        ("PlayedLevelsCount", PreferenceValue.Of(0)),
        ("EarnedPoints", PreferenceValue.Of(0)),
        ("SpeedMultiplierLevel", PreferenceValue.Of(0)),
        ("StrengthMultiplierLevel", PreferenceValue.Of(0)),
        ("MagnetPowerMultiplierLevel", PreferenceValue.Of(0)),
        ("CurrentUpgradeLevel", PreferenceValue.Of(1)),
        ("BlocksForCurrentUpgradeLevel", PreferenceValue.Of(0)),
        ("skinNumber", PreferenceValue.Of(0)),
        ("PlayerName", PreferenceValue.Of("Player")),
        ("CameraAB", PreferenceValue.Of(0)),
        ("SkinProgress", PreferenceValue.Of(0f)),
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_progress_leaves_prefs_json_holding_the_first_start_profile(bool reset)
    {
        using var temp = new TempDirectory();
        // Every value set here differs from the one in FirstStartProfile, so a key that the reset
        // passes over is noticed.
        WithProfile(temp.Path, prefs =>
        {
            prefs.SetInt("CurrentLevel", 7);
            prefs.SetInt("EarnedPoints", 480);
            prefs.SetInt("SpeedMultiplierLevel", 3);
            prefs.SetString("PlayerName", "Ridge");
            prefs.SetFloat("SkinProgress", 0.6f);
            prefs.SetInt("IsSoundsActive", 0);
        });

        var run = LaunchRun.Of(Launch.Split($"--headless --frames 20 --data-dir {temp.Path}{(reset ? " --reset-progress" : string.Empty)}"));

        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(temp.Combine("prefs.json")));
        // The profile is opened again only after the run has ended, so this reads what the run
        // stored.
        WithProfile(temp.Path, prefs =>
        {
            if (reset)
            {
                foreach (var (key, value) in FirstStartProfile)
                {
                    // Looks the key up in the stored values, so that a key which is absent cannot
                    // pass by reading as a default.
                    Assert.True(prefs.Values.TryGetValue(key, out var stored), $"{key} is not stored");
                    if (key == "CameraAB")
                    {
                        // The main menu draws the camera variant on its first entry, right after the reset.
                        Assert.InRange(stored.Int, 1, 2);
                        continue;
                    }

                    Assert.Equal(value, stored);
                }
            }
            else
            {
                // Without the flag the run keeps the player's progress.
                Assert.Equal(7, prefs.GetInt("CurrentLevel"));
                Assert.Equal("Ridge", prefs.GetString("PlayerName"));
            }
        });
    }

    /// <summary>Opens the profile stored in <paramref name="dataDirectory"/> with a bare engine, and saves it on the way out.</summary>
    private static void WithProfile(string dataDirectory, Action<PreferenceStore> use)
    {
        // The host stays open while the callback works and is disposed on return, which saves the
        // profile. A launch that follows the call therefore finds the new values on disk.
        using var host = new GameHost(new EngineOptions { DataDirectory = dataDirectory });
        use(host.Engine.Preferences);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_does_not_stop_the_game()
    {
        using var temp = new TempDirectory();
        var blocker = temp.Combine("a-file");
        File.WriteAllText(blocker, "x");

        // Below a file: the directory can never be created, yet it is not itself a file.
        var run = LaunchRun.Of(["--headless", "--frames", "10", "--data-dir", Path.Combine(blocker, "data")]);

        // Unlike a --data-dir that is itself a file, which is refused with exit code 2, this path
        // only fails once the game tries to create it, and the game plays on.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.EndsWith("Ran 10 frames: shutting down", StringComparison.Ordinal));
        // Exactly one warning: the failure is reported, but not again for each thing that could
        // not be saved.
        Assert.Single(run.ErrorLines, l => l.Contains("[warn]", StringComparison.Ordinal));
    }

    [Fact]
    public void Flags_that_cannot_act_headless_say_so_once_each()
    {
        using var temp = new TempDirectory();
        var run = LaunchRun.Of(Launch.Split(
            $"--headless --frames 3 --data-dir {temp.Path} --window 540x960 --screenshot {temp.Combine("s.png")} --mute --autoplay --level 2"));

        Assert.Equal(0, run.ExitCode);
        foreach (var flag in new[] { "--window", "--screenshot", "--mute" })
        {
            // The text before the flag is the log prefix for frame 0, so the notice has to come at
            // the start of the run. Assert.Single also rejects a repeat.
            Assert.Single(run.ErrorLines, l => l.Contains("] f0: " + flag, StringComparison.Ordinal));
        }

        Assert.False(File.Exists(temp.Combine("s.png")));
    }

    [Fact]
    public void A_windowed_run_is_told_only_of_what_the_build_lacks()
    {
        var options = new LaunchOptions
        {
            DataDirectory = "/d",
            Window = new WindowSize(540, 960),
            Screenshot = "/d/s.png",
            Mute = true,
            Autoplay = true,
            Level = 2,
        };

        // Asks for the notices directly, so no window is needed. With a window available each of
        // these options can act, and there is nothing to report.
        var notices = GameLauncher.Notices(options, headless: false, windowMissing: false);

        Assert.Empty(notices);
    }

    [Fact]
    public void Level_flag_starts_the_chosen_level_and_stores_it_only_in_the_given_data_directory()
    {
        using var temp = new TempDirectory();
        // The points are there to show that choosing a level replaces the stored level and leaves
        // the rest of the profile alone.
        WithProfile(temp.Path, prefs => prefs.SetInt("EarnedPoints", 55));

        var run = LaunchRun.Of(Launch.Split($"--headless --autoplay --frames 120 --seed 2 --level 3 --data-dir {temp.Path}"));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("level_start: {level_number=3,level_name=Level3", StringComparison.Ordinal));
        WithProfile(temp.Path, prefs =>
        {
            Assert.Equal(3, prefs.GetInt("CurrentLevel"));
            Assert.Equal(55, prefs.GetInt("EarnedPoints"));
        });
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_bench_run_with_a_level_stays_in_that_level_after_finishing_it()
    {
        using var temp = new TempDirectory();

        var run = LaunchRun.Of(Launch.Split($"--headless --autoplay --bench --frames 5000 --seed 1 --level 5 --data-dir {temp.Path}"));

        Assert.Equal(0, run.ExitCode);
        var starts = run.ErrorLines.Where(l => l.Contains("level_start: ", StringComparison.Ordinal)).ToList();
        // A second start proves that the level ended and began again within the 5000 frames.
        // Without this check the one below would pass on a single start, or on none.
        Assert.True(starts.Count >= 2, $"expected the level to be played again, saw {starts.Count} start(s)");
        // The comma keeps level 5 from matching 50 or 51.
        Assert.All(starts, l => Assert.Contains("level_number=5,", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Bench_prints_one_json_line_of_figures()
    {
        using var temp = new TempDirectory();
        var run = LaunchRun.Of(Launch.Split($"--headless --frames 90 --bench --data-dir {temp.Path}"));

        Assert.Equal(0, run.ExitCode);
        // Standard output must hold the figures and nothing else, so that another program can
        // parse it; the log goes to standard error.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        // The 90 frames less the warm-up, which FrameStatistics leaves out of the steady count.
        Assert.Equal(30, root.GetProperty("steadyFrames").GetInt32());
        // Real timings vary from run to run, so only relations that hold on any machine are
        // checked.
        Assert.True(root.GetProperty("p99Ms").GetDouble() >= root.GetProperty("p50Ms").GetDouble());
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _));
        Assert.Equal(BenchTargets.FrameToDirectRatio, root.GetProperty("targets").GetProperty("frameToDirectRatio").GetDouble());
    }

    [Fact]
    public void A_bench_run_without_a_level_plays_the_busiest_one()
    {
        using var temp = new TempDirectory();

        var run = LaunchRun.Of(Launch.Split($"--headless --autoplay --bench --frames 120 --seed 1 --data-dir {temp.Path}"));

        Assert.Equal(0, run.ExitCode);
        // The doubled brace is an escape in the interpolated string and matches a single one in
        // the log.
        Assert.Contains(run.ErrorLines, l => l.Contains($"level_start: {{level_number={LevelChoice.BenchLevel},", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stop_request_ends_an_endless_run_with_exit_0()
    {
        using var temp = new TempDirectory();
        using var stop = new CancellationTokenSource();
        // Cancelled before the launch, so the run stops at exactly 0 frames. No --frames is given,
        // so nothing else would end it.
        stop.Cancel();

        var run = LaunchRun.Of(["--headless", "--data-dir", temp.Path], stop.Token);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.EndsWith("Stop requested: shutting down after 0 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void Sigterm_stops_the_real_process_cleanly()
    {
        if (OperatingSystem.IsWindows())
        {
            // SIGTERM is a Unix signal; Windows has no equivalent to send.
            return;
        }

        using var temp = new TempDirectory();
        // Declared after the temporary directory and so disposed before it: a game still running
        // is killed before its data directory is cleaned up.
        using var game = GameProcess.Start(["--headless", "--seed", "3", "--data-dir", temp.Path]);

        // The signal must wait for this line. Sent during start-up, it could end the process
        // before the game is ready to handle it, with exit code 143 (128 + 15) in place of 0.
        Assert.True(game.WaitForLine("Summit Haul headless"), "the game never started");
        game.Signal(GameProcess.Sigterm);

        Assert.Equal(0, game.Exit());
        // Read after Exit, which waits until standard error has been read to its end, so the
        // closing line cannot still be on its way.
        Assert.Contains(game.ErrorLines(), l => l.Contains("Stop requested: shutting down after", StringComparison.Ordinal));
    }
}
