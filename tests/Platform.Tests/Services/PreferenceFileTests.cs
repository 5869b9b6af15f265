/*
 * Runs the preference store through whole engine hosts and checks what ends up on disk. A test
 * opens a host on a temporary directory, changes values through the engine, then runs a frame or
 * disposes the host to cause a save. It then reads the file itself or opens a second host on the
 * same directory, so the disk is the only state that passes between the two. Files that are
 * damaged, half written or from a newer game are put in place before the host opens, because
 * loading, setting aside and sweeping happen during opening.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Logging;
using Platform.Services.Preferences;
using Platform.Services.Storage;

namespace Platform.Tests.Services;

public class PreferenceFileTests
{
    /// <summary>
    /// Edge values for the three kinds. 0.1f and 1.05f * 1.05f need enough digits to come back bit
    /// for bit, NaN and infinity have no JSON number literal, and the last string needs escapes as
    /// well as non-ASCII text.
    /// </summary>
    public static TheoryData<PreferenceValue> Values() => new()
    {
        PreferenceValue.Of(0),
        PreferenceValue.Of(int.MinValue),
        PreferenceValue.Of(int.MaxValue),
        PreferenceValue.Of(0.1f),
        PreferenceValue.Of(1.05f * 1.05f),
        PreferenceValue.Of(-float.Epsilon),
        PreferenceValue.Of(float.MaxValue),
        PreferenceValue.Of(float.NaN),
        PreferenceValue.Of(float.NegativeInfinity),
        PreferenceValue.Of(string.Empty),
        PreferenceValue.Of("Игрок \"quoted\"\n\\ tab\t end"),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_reads_back_exactly_after_a_restart(PreferenceValue value)
    {
        using var dir = new TempDirectory();
        using (var host = ServiceHosts.Open(dir.Path))
        {
            var store = host.Engine.Preferences;
            // The value goes in through the setter of its own kind, so the file must record the
            // kind too. The default branch can assert a non-null String because Values holds only
            // ints, floats and strings.
            switch (value.Kind)
            {
                case PreferenceKind.Int: store.SetInt("k", value.Int); break;
                case PreferenceKind.Float: store.SetFloat("k", value.Float); break;
                default: store.SetString("k", value.String!); break;
            }

            // The end of a frame saves changed values; the host is then disposed before the second
            // one opens.
            host.RunFrames(1);
        }

        using var again = ServiceHosts.Open(dir.Path);
        // The NaN row passes only while PreferenceValue equality treats NaN as equal to itself, as
        // float.Equals does and the == operator does not.
        Assert.Equal(value, again.Engine.Preferences.Values["k"]);
        Assert.Equal(0, again.Warnings());
    }

    [Fact]
    public void The_file_has_one_sorted_line_per_value_under_a_schema_number()
    {
        using var dir = new TempDirectory();
        // No frame runs here, so disposing the host does the save. The keys are set in the order
        // P, S, C to show that the file's order is sorted and not the order of insertion.
        using (var host = ServiceHosts.Open(dir.Path))
        {
            host.Engine.Preferences.SetString("PlayerName", "Ann");
            host.Engine.Preferences.SetFloat("SkinProgress", 0.25f);
            host.Engine.Preferences.SetInt("CurrentLevel", 3);
        }

        // Compares the whole text, so indentation, \n line ends, the final newline and the compact
        // inner objects are all part of the format.
        Assert.Equal(
            "{\n  \"schema\": 1,\n  \"values\": {\n    \"CurrentLevel\": {\"int\":3},\n    \"PlayerName\": {\"string\":\"Ann\"},\n    \"SkinProgress\": {\"float\":0.25}\n  }\n}\n",
            dir.Read(PreferenceFile.FileName));
    }

    /// <summary>
    /// The rows break the file at different depths: empty, cut off, wrong root type, missing
    /// schema, missing values, schema of the wrong type, values of the wrong type, and bytes that
    /// are not JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"schema\": 1, \"values\": {\"CurrentLevel\": {\"int\": 3}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"values\": {}}")]
    [InlineData("{\"schema\": 1}")]
    [InlineData("{\"schema\": \"one\", \"values\": {}}")]
    [InlineData("{\"schema\": 1, \"values\": []}")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_defaults_are_used(string contents)
    {
        using var dir = new TempDirectory();
        var bytes = Encoding.UTF8.GetBytes(contents);
        // Must be written before the host opens, since the profile is read during opening.
        File.WriteAllBytes(dir.File(PreferenceFile.FileName), bytes);

        using var host = ServiceHosts.Open(dir.Path);

        Assert.Empty(host.Engine.Preferences.Values);
        // The store is empty, so the default passed by the caller comes back, here 1.
        Assert.Equal(1, host.Engine.Preferences.GetInt("CurrentLevel", 1));
        var aside = Assert.Single(dir.FileNames(), n => n.StartsWith(PreferenceFile.DamagedPrefix, StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^prefs\.json\.damaged-\d{8}T\d{6}Z$"), aside);
        Assert.Equal("prefs.json.damaged-20260101T120000Z", aside); // the simulated clock's start
        // The set-aside copy must hold the same bytes, so a player's data can still be recovered
        // by hand.
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(aside)));
        // The file was moved and not copied, and no fresh one is written until a value changes.
        Assert.False(File.Exists(dir.File(PreferenceFile.FileName)));
        var warning = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("damaged", warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        // The game goes on and saves a good file again.
        host.Engine.Preferences.SetInt("CurrentLevel", 2);
        host.RunFrames(1);
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(dir.File(PreferenceFile.FileName)), out _, out _));
    }

    /// <summary>
    /// The simulated clock starts at the same instant in each new host, so the name the host would
    /// choose is known beforehand and can be occupied. The second file then gets the suffix -2.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("prefs.json.damaged-20260101T120000Z"), "first");
        File.WriteAllText(dir.File(PreferenceFile.FileName), "second");

        using var host = ServiceHosts.Open(dir.Path);

        Assert.Equal("first", File.ReadAllText(dir.File("prefs.json.damaged-20260101T120000Z")));
        Assert.Equal("second", File.ReadAllText(dir.File("prefs.json.damaged-20260101T120000Z-2")));
    }

    /// <summary>
    /// Who left a temporary file behind. This decides the file's name in the test below, and with
    /// it whether the sweep may delete it.
    /// </summary>
    public enum TempOwner
    {
        OlderBuildsName,
        OlderBuildsProbe,
        ExitedProcess,
        RunningProcess,
        ThisProcess,
    }

    /// <summary>
    /// Names without a process id, or with the id of a process that has ended, are swept. A file
    /// whose owner is alive, this process included, may be in the middle of a save and must stay.
    /// </summary>
    [Theory]
    [InlineData(TempOwner.OlderBuildsName, true)]
    [InlineData(TempOwner.OlderBuildsProbe, true)]
    [InlineData(TempOwner.ExitedProcess, true)]
    [InlineData(TempOwner.RunningProcess, false)]
    [InlineData(TempOwner.ThisProcess, false)]
    public void The_start_up_sweep_removes_temporary_files_no_running_process_is_writing(TempOwner owner, bool swept)
    {
        using var dir = new TempDirectory();
        using (var host = ServiceHosts.Open(dir.Path))
        {
            host.Engine.Preferences.SetInt("CurrentLevel", 4);
            host.RunFrames(1);
        }

        // The bytes of a complete save, compared later to show that neither the leftover nor the
        // sweep touched the real file.
        var good = File.ReadAllBytes(dir.File(PreferenceFile.FileName));
        // A real child process supplies an id that is certain to be running while the second host
        // opens. The other rows need none and leave this null.
        using var running = owner == TempOwner.RunningProcess ? System.Diagnostics.Process.Start("sleep", "60") : null;
        try
        {
            // The ids sit between the profile's name and a random-looking part, as in
            // prefs.json.1234-0a1b2c3d.tmp. The last case asks AtomicFile for a name, so it
            // follows the real naming rule for this process.
            var name = owner switch
            {
                TempOwner.OlderBuildsName => "prefs.json.tmp",
                TempOwner.OlderBuildsProbe => "prefs.json.tmp.probe",
                TempOwner.ExitedProcess => $"prefs.json.{ExitedProcessId()}-0a1b2c3d.tmp",
                TempOwner.RunningProcess => $"prefs.json.{running!.Id}-0a1b2c3d.tmp",
                _ => Path.GetFileName(AtomicFile.TempPathFor(dir.File(PreferenceFile.FileName))),
            };

            // What a save half-way through its write leaves behind.
            File.WriteAllText(dir.File(name), "{\n  \"schema\": 1,\n  \"values\": {\n    \"CurrentLevel\": {\"in");

            // Opening the host runs the sweep; no frame is needed.
            using var again = ServiceHosts.Open(dir.Path);

            Assert.Equal(4, again.Engine.Preferences.GetInt("CurrentLevel"));
            Assert.Equal(good, File.ReadAllBytes(dir.File(PreferenceFile.FileName)));
            // Swept files must be gone and the others still there, hence the negation.
            Assert.Equal(!swept, File.Exists(dir.File(name)));
            Assert.Equal(0, again.Warnings());
        }
        finally
        {
            // Ends the sleeping child even when an assertion fails, so it does not linger for up
            // to a minute.
            running?.Kill();
        }
    }

    /// <summary>
    /// Gets the id of a process known to have ended by running the command true, which exits at
    /// once.
    /// </summary>
    private static int ExitedProcessId()
    {
        using var process = System.Diagnostics.Process.Start("true")!;
        // Without this wait the id could still belong to a running process and the sweep would
        // rightly keep the file.
        process.WaitForExit();
        return process.Id;
    }

    [Fact]
    public void Each_write_goes_through_a_temporary_file_of_its_own_named_for_this_process()
    {
        // Only the returned names matter here; nothing is created under /d.
        var first = Path.GetFileName(AtomicFile.TempPathFor("/d/prefs.json"));
        var second = Path.GetFileName(AtomicFile.TempPathFor("/d/prefs.json"));

        Assert.NotEqual(first, second);
        // Reads the owner's process id back out of the name, the counterpart of TempPathFor.
        Assert.True(AtomicFile.IsTemporaryOf(first, PreferenceFile.FileName, out var owner));
        Assert.Equal(Environment.ProcessId, owner);
        // A set-aside file shares the prefix prefs.json. but must not count as temporary.
        Assert.False(AtomicFile.IsTemporaryOf("prefs.json.damaged-20260101T120000Z", PreferenceFile.FileName, out _));
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until a writer appears, so a plain read could
    /// hang start-up. The body therefore runs inside WithinLimit.
    /// </summary>
    [Theory]
    [InlineData(Stand.Fifo)]
    [InlineData(Stand.Directory)]
    [InlineData(Stand.Device)]
    public void A_profile_that_is_no_regular_file_is_set_aside_like_a_damaged_one_and_start_up_goes_on(Stand stand)
    {
        using var dir = new TempDirectory();
        var path = dir.File(PreferenceFile.FileName);
        SpecialFiles.Make(path, stand);

        SpecialFiles.WithinLimit(() =>
        {
            using var host = ServiceHosts.Open(dir.Path);

            Assert.Empty(host.Engine.Preferences.Values);
            var warning = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("prefs.json is damaged", warning.Message, StringComparison.Ordinal);
            // Lists file system entries rather than using FileNames, which relies on GetFiles and
            // would miss a directory that was set aside.
            Assert.Single(Directory.GetFileSystemEntries(dir.Path, PreferenceFile.DamagedPrefix + "*"));

            host.Engine.Preferences.SetInt("CurrentLevel", 2);
            host.RunFrames(1);
            // The next save must put a regular file where the odd one stood.
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
            Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(path), out var saved, out _));
            Assert.Equal(2, saved.Values["CurrentLevel"].Int);
        }, path);
    }

    /// <summary>
    /// Each fault strikes a different step of a save: creating the temporary file, writing it,
    /// flushing it, or renaming it over the old one.
    /// </summary>
    [Theory]
    [InlineData(Fault.DiskFullMidWrite)]
    [InlineData(Fault.IoErrorOnFlush)]
    [InlineData(Fault.RenameFails)]
    [InlineData(Fault.CreateDenied)]
    public void A_failed_save_keeps_the_old_file_warns_once_and_the_game_goes_on(Fault fault)
    {
        using var dir = new TempDirectory();
        var files = new FaultyFileLayer();
        using var host = ServiceHosts.Open(dir.Path, files);
        // One save with no fault switched on gives the good file that later failures must leave
        // alone.
        host.Engine.Preferences.SetInt("CurrentLevel", 1);
        host.RunFrames(1);
        var good = File.ReadAllBytes(dir.File(PreferenceFile.FileName));

        files.Fault = fault;
        var script = host.Script();
        for (var frame = 1; frame <= 300; frame++)
        {
            // Declared inside the loop so that each step captures its own value. Capturing frame
            // itself would give all steps the one shared loop variable.
            var level = frame + 1;
            // Keys are absolute frame numbers, so the offset is added to the frames already run.
            // Frame 1 sets 2 and frame 300 sets 301.
            script.Steps[host.Frames + frame] = e => e.Preferences.SetInt("CurrentLevel", level);
        }

        host.RunFrames(300);

        Assert.Equal(good, File.ReadAllBytes(dir.File(PreferenceFile.FileName)));
        // A failed save must also clear away its own temporary file, or 300 failures could leave
        // 300 of them.
        Assert.DoesNotContain(dir.FileNames(), n => AtomicFile.IsTemporaryOf(n, PreferenceFile.FileName, out _));
        Assert.Equal(301, host.Engine.Preferences.GetInt("CurrentLevel"));
        // The value changes in 300 frames while the fault is on, yet the log holds a single
        // warning.
        Assert.Equal(1, host.Warnings());
        Assert.True(host.Persistence().Preferences!.LastSaveFailed);

        // Once the disk recovers, the next attempt saves the latest value.
        files.Fault = Fault.None;
        // Nothing is changed in this time, so the save that succeeds is a retry made by the engine
        // itself.
        host.RunSeconds(3);
        Assert.False(host.Persistence().Preferences!.LastSaveFailed);
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(dir.File(PreferenceFile.FileName)), out var saved, out _));
        Assert.Equal(PreferenceValue.Of(301), saved.Values["CurrentLevel"]);
        // Recovery adds no warning, so the total is still the one from the first failure.
        Assert.Equal(1, host.Warnings());
    }

    [Fact]
    public void A_save_happens_at_the_end_of_each_frame_that_changed_a_value_and_in_no_other()
    {
        using var dir = new TempDirectory();
        using var host = ServiceHosts.Open(dir.Path);
        host.Engine.Preferences.SetInt("CurrentLevel", 1);
        // Saves the first value, so the counting below starts with nothing left to write.
        host.RunFrames(1);
        var start = host.Frames;
        var script = host.Script();
        // The steps are keyed from start, so start + 2 runs in the loop's pass i == 2.
        script.Steps[start + 2] = e => e.Preferences.SetInt("CurrentLevel", 2);
        script.Steps[start + 3] = e => e.Preferences.SetInt("CurrentLevel", 2); // same value: no change
        script.Steps[start + 5] = e => e.Preferences.SetString("PlayerName", "Ann");
        script.Steps[start + 6] = e => e.Preferences.DeleteKey("PlayerName");
        script.Steps[start + 7] = e => e.Preferences.DeleteKey("PlayerName"); // absent: no change

        var savedAfter = new List<int>();
        var file = host.Persistence().Preferences!;
        for (var i = 1; i <= 8; i++)
        {
            // Comparing the count around a single frame ties each save to the frame that caused
            // it.
            var before = file.SaveCount;
            host.RunFrames(1);
            if (file.SaveCount != before)
            {
                savedAfter.Add(i);
            }

            // The name must be seen now, because frame 6 deletes it again.
            if (i == 5)
            {
                Assert.Contains("\"PlayerName\": {\"string\":\"Ann\"}", dir.Read(PreferenceFile.FileName), StringComparison.Ordinal);
            }
        }

        // Frames 3 and 7 call a setter or a delete without changing anything, and 1, 4 and 8 do
        // nothing, so none of them saves.
        Assert.Equal(new[] { 2, 5, 6 }, savedAfter);
        Assert.DoesNotContain("PlayerName", dir.Read(PreferenceFile.FileName), StringComparison.Ordinal);
    }

    [Fact]
    public void A_change_after_the_last_frame_is_saved_at_exit()
    {
        using var dir = new TempDirectory();
        using (var host = ServiceHosts.Open(dir.Path))
        {
            host.RunFrames(2);
            host.Engine.Preferences.SetString("PlayerName", "Ann");
            // Two frames without changes wrote no file, and the change has not met a frame end
            // yet. Only disposing the host can save it.
            Assert.False(File.Exists(dir.File(PreferenceFile.FileName)));
        }

        using var again = ServiceHosts.Open(dir.Path);
        Assert.Equal("Ann", again.Engine.Preferences.GetString("PlayerName"));
    }

    [Fact]
    public void Values_a_newer_game_wrote_survive_a_rewrite_by_this_one()
    {
        // Holds what this version cannot interpret: a higher schema number, an extra field beside
        // a known kind, unknown kinds, a bare number and an extra root member. 5000000000 is above
        // int.MaxValue (2147483647), so narrowing it to an int would show.
        const string newer = """
            {
              "schema": 3,
              "values": {
                "CurrentLevel": {"int": 5, "syncedAt": "2026-02-01"},
                "Flags": {"bool": true},
                "Big": {"int64": 5000000000},
                "Bare": 7,
                "PlayerName": {"string": "Ann"}
              },
              "cloud": {"account": "a-1", "revision": 9}
            }
            """;
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File(PreferenceFile.FileName), newer);

        using (var host = ServiceHosts.Open(dir.Path))
        {
            var store = host.Engine.Preferences;
            Assert.Equal(5, store.GetInt("CurrentLevel"));
            Assert.True(store.HasKey("Flags"));
            // A value of an unknown kind counts as present but reads as the default, 0.
            Assert.Equal(0, store.GetInt("Flags"));
            // A real change is needed, since an unchanged profile is not rewritten.
            store.SetString("PlayerName", "Bob");
            host.RunFrames(1);
        }

        using var rewritten = JsonDocument.Parse(File.ReadAllText(dir.File(PreferenceFile.FileName)));
        var root = rewritten.RootElement;
        var values = root.GetProperty("values");
        // The schema number stays 3; writing 1 would misdescribe the newer data that is kept.
        Assert.Equal(3, root.GetProperty("schema").GetInt32());
        Assert.Equal("a-1", root.GetProperty("cloud").GetProperty("account").GetString());
        Assert.Equal(9, root.GetProperty("cloud").GetProperty("revision").GetInt32());
        // The extra field survives although its neighbour was read as an ordinary int.
        Assert.Equal("2026-02-01", values.GetProperty("CurrentLevel").GetProperty("syncedAt").GetString());
        Assert.True(values.GetProperty("Flags").GetProperty("bool").GetBoolean());
        Assert.Equal(5000000000L, values.GetProperty("Big").GetProperty("int64").GetInt64());
        Assert.Equal(7, values.GetProperty("Bare").GetInt32());
        Assert.Equal("Bob", values.GetProperty("PlayerName").GetProperty("string").GetString());

        // Writing a known kind over an unknown one replaces it; deleting drops it.
        using (var host = ServiceHosts.Open(dir.Path))
        {
            host.Engine.Preferences.SetInt("Flags", 1);
            host.Engine.Preferences.DeleteKey("Bare");
            host.RunFrames(1);
        }

        // Parses the file afresh to show that a second load and save keeps the untouched unknown
        // values too.
        using var second = JsonDocument.Parse(File.ReadAllText(dir.File(PreferenceFile.FileName)));
        var values2 = second.RootElement.GetProperty("values");
        Assert.Equal(1, values2.GetProperty("Flags").GetProperty("int").GetInt32());
        Assert.False(values2.TryGetProperty("Bare", out _));
        Assert.Equal(5000000000L, values2.GetProperty("Big").GetProperty("int64").GetInt64());
    }
}
