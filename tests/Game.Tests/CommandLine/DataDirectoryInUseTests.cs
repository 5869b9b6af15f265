using Desktop.CommandLine;
using Platform.Services;

namespace Game.Tests.CommandLine;

// In-process windowed launches: refused before the window opens, but with the window's collection should one open.
[Collection(WindowAndDirectory.Name)]
[Trait(TestCategory.Name, TestCategory.Slow)]
public class DataDirectoryInUseTests
{
    /// <summary>Headless always; windowed where there is a display to open the window on (under xvfb-run).</summary>
    public static TheoryData<bool> Modes()
    {
        var modes = new TheoryData<bool> { false };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            modes.Add(true);
        }

        return modes;
    }

    /// <summary>Every file below the directory with its size, time and bytes (the held lock file by size and time only).</summary>
    private static string[] Snapshot(string directory) => Directory.GetFiles(directory, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetRelativePath(directory, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} " +
            (Path.GetFileName(f) == DataDirectoryLock.FileName ? string.Empty : Convert.ToHexString(File.ReadAllBytes(f))))
        .ToArray();

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_second_copy_on_a_directory_a_running_game_holds_says_so_in_one_line_and_touches_nothing(bool windowed)
    {
        using var temp = new TempDirectory();
        using var first = GameProcess.Start(["--headless", "--autoplay", "--seed", "4", "--data-dir", temp.Path]);
        Assert.True(first.WaitForLine("Summit Haul headless"), "the first game never started");
        // Once it has saved a profile and written its log there is something to touch. It is then stopped in its
        // tracks, still holding the directory, so every change from here on would be the second copy's.
        Assert.True(first.WaitForLine("level_start"), "the first game never started a level");
        first.Freeze();
        var before = Snapshot(temp.Path);

        var output = new StringWriter();
        var error = new StringWriter();
        var env = new LaunchEnvironment(output, error, () => Launch.DefaultDataDirectory, CancellationToken.None);
        var args = Launch.Split($"{(windowed ? string.Empty : "--headless ")}--frames 30 --reset-progress --data-dir {temp.Path} --record {temp.Combine("second.rec")}");
        var code = GameLauncher.Run(args, env, windowed ? Desktop.Windowing.WindowedLaunch.Run : null);

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Equal(RunStart.InUseLine(temp.Path), Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(string.Empty, output.ToString());
        Assert.Equal(before, Snapshot(temp.Path));

        // Once the first game has gone, the directory is free again.
        first.Signal(GameProcess.Sigcont);
        first.Signal(GameProcess.Sigterm);
        Assert.Equal(0, first.Exit());
        var next = LaunchRun.Of(Launch.Split($"--headless --frames 5 --data-dir {temp.Path}"));
        Assert.Equal(0, next.ExitCode);
    }
}
