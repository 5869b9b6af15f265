/*
 * Checks how the data directory is chosen and validated, and how the game carries on when it
 * cannot be used. The first two tests call DataDirectory directly. The others open a host on a bad
 * directory, change a preference, let time pass and shut down, expecting the value to live on in
 * memory and a single warning for the whole run.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/a-game")]
    [InlineData(null, "/home/ann/.local/share/a-game")]
    [InlineData("", "/home/ann/.local/share/a-game")]
    [InlineData("relative/data", "/home/ann/.local/share/a-game")]
    public void The_default_is_the_games_folder_under_xdg_data_home_or_else_local_share(string? xdg, string expected)
    {
        // The variable lookup and the home path are passed in, so the result does not depend on
        // the machine's environment. Unset, empty and relative values all fall back to the folder
        // under home.
        Assert.Equal(expected, DataDirectory.ResolveXdg(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "a-game"));
    }

    [Fact]
    public void A_path_that_is_a_file_is_a_usage_error_and_a_directory_or_a_new_path_is_not()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("profile"), "x");

        // Validate returns a message for a bad path and null for a good one; a path that does not
        // exist yet counts as good.
        Assert.Equal($"'{dir.File("profile")}' is a file, not a directory", DataDirectory.Validate(dir.File("profile")));
        Assert.Null(DataDirectory.Validate(dir.Path));
        Assert.Null(DataDirectory.Validate(dir.File("new")));
        Assert.NotNull(DataDirectory.Validate(" "));
    }

    [Theory]
    [InlineData("profile")] // the path is a file
    [InlineData("profile/data")] // a file stands where a parent directory should be
    public void An_unusable_data_directory_warns_once_and_keeps_the_profile_in_memory(string relative)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("profile"), "x");

        using var host = ServiceHosts.Open(Path.Combine(dir.Path, relative));
        var script = host.Script();
        // Steps are keyed by frame number, so the one after the frames already run is the next to
        // come.
        script.Steps[host.Frames + 1] = e => e.Preferences.SetInt("CurrentLevel", 2);
        host.Engine.Analytics.Report("level_start");
        host.Engine.Analytics.Flush();
        host.RunSeconds(6);
        host.Engine.Shutdown();

        Assert.True(host.Persistence().InMemory);
        Assert.Equal(2, host.Engine.Preferences.GetInt("CurrentLevel"));
        Assert.Equal(1, host.Warnings());
        // The blocking file is still the only entry, so nothing was created beside it or in its
        // place.
        Assert.Equal(new[] { "profile" }, dir.FileNames());
        Assert.False(Directory.Exists(dir.File("profile")));
    }

    [Fact]
    public void A_directory_that_refuses_new_files_still_gives_its_profile_and_leaves_it_unchanged()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("prefs.json"), "{\"schema\":1,\"values\":{\"CurrentLevel\":{\"int\":7}}}");
        // Only the making of files is refused; the existing profile can still be read, which is
        // why level 7 loads.
        var files = new FaultyFileLayer { Fault = Fault.CreateDenied, Target = "" };

        using var host = ServiceHosts.Open(dir.Path, files);
        Assert.Equal(7, host.Engine.Preferences.GetInt("CurrentLevel"));
        host.Engine.Preferences.SetInt("CurrentLevel", 8);
        host.RunSeconds(3);
        host.Engine.Shutdown();

        Assert.True(host.Persistence().InMemory);
        Assert.Equal(1, host.Warnings());
        // The change to 8 stays in memory, and the file keeps its text exactly.
        Assert.Equal("{\"schema\":1,\"values\":{\"CurrentLevel\":{\"int\":7}}}", File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(8, host.Engine.Preferences.GetInt("CurrentLevel"));
    }
}
