using Platform.Services.Haptics;
using Platform.Services.Preferences;

namespace Platform.Tests.Services;

public class ScratchServicesTests
{
    /// <summary>
    /// The scratch can end in two ways: disposed before the host, or still open when the host
    /// exits. Neither may write its changes to disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_done_on_the_stand_ins_reaches_the_engines_own_services_or_their_files(bool exitWhileOpen)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File(PreferenceFile.FileName), """{"schema":1,"values":{"CurrentLevel":{"int":2},"Future":{"colour":"red"}}}""");
        // Not a using declaration, because the host must be disposed before the last comparison of
        // files.
        var host = ServiceHosts.Open(dir.Path);
        var engine = host.Engine;
        var ownProfile = engine.Preferences;
        var ownAnalytics = engine.Analytics;
        var ownHaptics = engine.Haptics;
        var felt = 0;
        ownHaptics.PresetPlayed += _ => felt++;
        // Reported and flushed first, so the own analytics has nothing left to write that would
        // alter the snapshot.
        ownAnalytics.Report("before");
        ownAnalytics.Flush();
        var files = Files(dir);

        var scratch = engine.BeginScratch();
        Assert.NotSame(ownProfile, engine.Preferences);
        Assert.NotSame(ownAnalytics, engine.Analytics);
        Assert.NotSame(ownHaptics, engine.Haptics);
        Assert.Equal(2, engine.Preferences.GetInt("CurrentLevel"));
        Assert.True(engine.Preferences.HasKey("Future"));
        Assert.False(engine.Preferences.IsDirty);

        // Changed the way the game changes things, in a frame call, then long enough for a periodic analytics write.
        host.Script().Steps[host.Frames + 1] = e =>
        {
            e.Preferences.SetInt("CurrentLevel", 9);
            e.Preferences.DeleteKey("Future");
            e.Analytics.Report("during");
            e.Analytics.Flush();
            e.Haptics.Play(HapticPreset.HeavyImpact);
        };
        // 360 frames; the step above runs in the first of them.
        host.RunFrames(60 * 6);

        Assert.Equal(9, scratch.Preferences.GetInt("CurrentLevel"));
        // Only the event reported during the scratch is there; "before" stayed with the own
        // service.
        Assert.Equal("during", Assert.Single(scratch.Analytics.Reported).Name);
        Assert.Single(scratch.Haptics.Played);
        Assert.Equal(2, ownProfile.GetInt("CurrentLevel"));
        Assert.True(ownProfile.HasKey("Future"));
        Assert.False(ownProfile.IsDirty);
        Assert.Equal("before", Assert.Single(ownAnalytics.Reported).Name);
        Assert.Empty(ownHaptics.Played);
        Assert.Equal(0, felt);
        Assert.Equal(files, Files(dir));

        if (!exitWhileOpen)
        {
            scratch.Dispose();
            Assert.False(scratch.IsOpen);
            Assert.Null(engine.Scratch);
            Assert.Same(ownProfile, engine.Preferences);
            Assert.Same(ownAnalytics, engine.Analytics);
            Assert.Same(ownHaptics, engine.Haptics);
            // Frames run on the restored services must not write anything either.
            host.RunFrames(2);
        }

        host.Dispose();
        Assert.Equal(files, Files(dir));
    }

    [Fact]
    public void One_set_of_stand_ins_at_a_time_and_each_starts_from_the_own_profile()
    {
        using var host = TestEngines.Empty();
        var engine = host.Engine;
        engine.Preferences.SetInt("Points", 5);
        using (engine.BeginScratch())
        {
            engine.Preferences.SetInt("Points", 50);
            // A second set is refused while one is open; leaving the using block closes the first
            // and makes room.
            Assert.Throws<InvalidOperationException>(() => engine.BeginScratch());
        }

        using var second = engine.BeginScratch();
        // Reads 5 and not 50: the new set is copied from the own profile, not from the discarded
        // one.
        Assert.Equal(5, engine.Preferences.GetInt("Points"));
    }

    // The data directory's files but the logs, with their bytes.
    private static Dictionary<string, string> Files(TempDirectory dir)
    {
        var files = new Dictionary<string, string>();
        foreach (var name in dir.FileNames())
        {
            // Logs may grow while the host runs, so they would upset a comparison that expects no
            // change.
            if (!name.EndsWith(".log", StringComparison.Ordinal))
            {
                // Hex text lets two snapshots be compared as plain strings.
                files[name] = Convert.ToHexString(File.ReadAllBytes(dir.File(name)));
            }
        }

        return files;
    }
}
