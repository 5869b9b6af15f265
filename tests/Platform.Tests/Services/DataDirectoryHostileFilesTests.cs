using CsCheck;
using Platform.Services.Analytics;
using Platform.Services.Preferences;
using Platform.Services.Storage;

namespace Platform.Tests.Services;

/// <summary>
/// Data directories whose profile and analytics files are anything at all: absent, good, damaged bytes, a FIFO, a
/// directory, a device, a link to nowhere. The game starts without blocking, plays on, warns once for each file it
/// cannot use, and leaves a good profile holding what was played.
/// </summary>
public class DataDirectoryHostileFilesTests
{
    private const string GoodProfile = "{\"schema\": 1, \"values\": {\"CurrentLevel\": {\"int\": 3}}}";

    /// <summary>What stands at a path: a special file, or bytes in a regular file (null: absent).</summary>
    private sealed record Entry(Stand? Special, byte[]? Bytes)
    {
        public override string ToString() => Special?.ToString() ?? (Bytes is null ? "absent" : $"{Bytes.Length} bytes");
    }

    private static readonly Gen<Entry> AnyEntry = Gen.OneOf(
        Gen.Const(new Entry(null, null)),
        Gen.Const(new Entry(null, System.Text.Encoding.UTF8.GetBytes(GoodProfile))),
        Gen.Byte.Array[0, 120].Select(b => new Entry(null, b)),
        Gen.Enum<Stand>().Select(s => new Entry(s, null)));

    private static void Place(string path, Entry entry)
    {
        if (entry.Special is { } stand)
        {
            SpecialFiles.Make(path, stand);
        }
        else if (entry.Bytes is { } bytes)
        {
            File.WriteAllBytes(path, bytes);
        }
    }

    private static bool Unusable(Entry entry) => entry.Special is Stand.Fifo or Stand.Directory or Stand.Device;

    [Fact]
    public void Any_profile_and_analytics_file_leave_the_game_playing_with_one_warning_each_and_a_good_profile_after()
    {
        Gen.Select(AnyEntry, AnyEntry).Sample((profile, analytics) =>
        {
            using var dir = new TempDirectory();
            var prefsPath = dir.File(PreferenceFile.FileName);
            var analyticsPath = dir.File(AnalyticsFile.FileName);
            Place(prefsPath, profile);
            Place(analyticsPath, analytics);
            var damagedProfile = Unusable(profile)
                || (profile.Bytes is { } bytes && !PreferenceFileFormat.TryParse(bytes, out _, out _));

            SpecialFiles.WithinLimit(() =>
            {
                var host = ServiceHosts.Open(dir.Path);
                var script = host.Script();
                script.Steps[5] = e => e.Preferences.SetInt("CurrentLevel", 9);
                for (var frame = 10; frame <= 400; frame += 30)
                {
                    script.Steps[frame] = e => e.Analytics.Report("tick");
                }

                script.Steps[200] = e => e.Analytics.Flush();
                host.RunFrames(400);
                host.Dispose();

                var expected = (damagedProfile ? 1 : 0) + (Unusable(analytics) ? 1 : 0);
                Assert.Equal(expected, host.Warnings());
                Assert.Equal(0, host.Engine.Log.ErrorCount);
            }, prefsPath, analyticsPath);

            Assert.Equal(FileKind.Regular, FileKinds.Of(prefsPath));
            Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(prefsPath), out var saved, out _));
            Assert.Equal(9, saved.Values["CurrentLevel"].Int);
        }, iter: 80);
    }
}
