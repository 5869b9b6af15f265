/*
 * Records game runs to files, plays them back and compares the state digest at the end, and also
 * feeds the reader damaged, endless and cut-off recordings. Run drives the command-line launcher
 * inside the test process and captures its exit code and text; where a test needs to see the host
 * or the stream, it wraps an InputRecorder around a host itself. A recorder is begun before the
 * frames run and finished, with the frame count and digest, while the host is still alive. A
 * refused recording must give exit code 2, one error line and no output.
 */
using System.Diagnostics;
using Content;
using Desktop.CommandLine;
using Desktop.Replay;
using Game.Tests.CommandLine;
using Game.Tests.Windowing;
using Platform.Hosting;
using Platform.Timing;
using Soak;

namespace Game.Tests.Reliability;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these runs take turns with each other
/// and with any class under the same collection name.
/// </summary>
[Collection(WindowAndDirectory.Name)]
public class ReplayTests
{
    /// <summary>
    /// Launches the game in this process with the arguments split from one string. Each call has
    /// its own writers, so a test can compare the text of a recording run with that of its replay.
    /// The callers here leave window null for headless runs and replays, and pass a launcher only
    /// for the run that opens a window.
    /// </summary>
    private static LaunchRun Run(string line, Func<LaunchOptions, LaunchEnvironment, int>? window = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var env = new LaunchEnvironment(output, error, () => Launch.DefaultDataDirectory, CancellationToken.None);
        var code = GameLauncher.Run(Launch.Split(line), env, window);
        return new LaunchRun(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Only for recordings that were finished: one that was cut short has no end line, and the
    /// null-forgiving operator would hide a missing digest.
    /// </summary>
    private static string RecordedDigest(string file) => ReplayFile.Read(file).Digest!;

    /// <summary>
    /// The replay command gets no --data-dir, so the starting progress can only come from the
    /// profile stored in the recording. If the replay fell back to a first-start profile, the
    /// digests would differ.
    /// </summary>
    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_recorded_autoplay_run_of_several_levels_replays_to_the_same_state_from_its_own_profile()
    {
        using var temp = new TempDirectory();
        // A profile with progress: the replay must start from it, not from the first-start one.
        using (var host = new GameHost(new EngineOptions { DataDirectory = temp.Path }))
        {
            // These values have to be on disk before the recording run opens the same directory,
            // so the host is disposed first. The check for level 3 in the recording's profile
            // below shows that they arrived.
            host.Engine.Preferences.SetInt("CurrentLevel", 3);
            host.Engine.Preferences.SetInt("EarnedPoints", 250);
            host.Engine.Preferences.SetInt("SpeedMultiplierLevel", 2);
        }

        var file = temp.Combine("run.rec");
        var recorded = Run($"--headless --autoplay --frames 7000 --seed 21 --data-dir {temp.Path} --record {file}");
        Assert.Equal(0, recorded.ExitCode);
        var recording = ReplayFile.Read(file);
        Assert.Equal(3, recording.Profile["CurrentLevel"].Int);
        Assert.Equal(7000, recording.FrameCount);

        var replayed = Run($"--replay {file}");

        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal($"replay: 7000 frames, state digest {recording.Digest}, the same as recorded", replayed.Output.Trim());
        // The recording run reports its digest on the error stream, which ties the digest in the
        // file to the one the live run computed.
        Assert.Contains(recorded.ErrorLines, l => l.EndsWith($"state digest {recording.Digest}", StringComparison.Ordinal));
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void Random_touches_keys_text_and_screen_sizes_replay_exactly_and_a_changed_event_shows_in_the_digest()
    {
        using var temp = new TempDirectory();
        var file = temp.Combine("random.rec");
        var inner = new RandomInput(5, new Autoplay.AutoplayPlayer(), randomFrames: 400, autoplayFrames: 800);
        string digest;
        long reloads = 0;
        using (var recorder = new InputRecorder(inner, file, fixedFrames: true))
        {
            // The host is declared inside the recorder's block, so it is disposed first and the
            // recorder outlives the engine it listens to. The digest has to be taken before that,
            // from the state after the last frame.
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 77, Clock = new SimulatedClock(), Input = recorder });
            host.Engine.ScenesUnloaded += () => reloads++;
            recorder.Begin(host.Engine, 77, autoplay: true);
            host.RunFrames(8000);
            digest = StateDigest.Of(host.Engine);
            recorder.Finish(host.Frames, digest);
        }

        // Guards against an empty success: a run stuck on one level, or one without keys, text or
        // resizes, would replay equally well and prove little.
        Assert.True(reloads >= 3, $"only {reloads} base-scene reloads: the run did not get through several levels");
        Assert.True(inner.KeyPresses > 0 && inner.Characters > 0 && inner.Resizes > 0);

        var again = ReplaySession.Play(ReplayFile.Read(file), TextWriter.Null);
        Assert.Equal(digest, again.Digest);
        Assert.True(again.Matches);

        // The autoplay player's first touch taken out: the run starts a few frames later and ends elsewhere.
        var lines = new List<string>(File.ReadAllLines(file));
        // FindIndex gives -1 when nothing matches and 0 would be the header, so an index above 0
        // means an event line was found. With that line gone the frame numbers still rise, so the
        // file stays readable and the replay has to report a different end state instead of
        // refusing it.
        var touch = lines.FindIndex(l => l.Contains("\"p\":[[200,1,", StringComparison.Ordinal));
        Assert.True(touch > 0);
        lines.RemoveAt(touch);
        var tampered = temp.Combine("tampered.rec");
        File.WriteAllLines(tampered, lines);
        var run = Run($"--replay {tampered}");
        Assert.Equal(ReplaySession.Diverged, run.ExitCode);
        Assert.Contains("but the recording ended with " + digest, run.Output, StringComparison.Ordinal);
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public async Task A_replay_in_a_new_process_reaches_the_state_recorded_in_this_one()
    {
        // Hash tables in the runtime are seeded per process: anything that let their order into the simulation
        // (the physics package's pair table once did) shows only when recording and replay are different processes.
        // Level 3 from the start: people fall past ledges as ragdolls and pile up on them, contact on contact.
        using var temp = new TempDirectory();
        var file = temp.Combine("level3.rec");
        var recorded = Run($"--headless --autoplay --frames 3000 --seed 7 --level 3 --data-dir {temp.Path} --record {file}");
        Assert.Equal(0, recorded.ExitCode);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "SummitHaul.dll"), "--replay", file })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both pipes are read at once. If stderr were left until stdout had ended, a child that
        // filled the stderr buffer would block, stdout would never close and the test would hang.
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output}{await error}");
        Assert.Equal($"replay: 3000 frames, state digest {RecordedDigest(file)}, the same as recorded", output.Trim());
    }

    /// <summary>
    /// {0} becomes the temporary directory, so the fourth case names a directory as the file to
    /// record to. bad.rec has a header without most of its fields. good.rec is empty, yet the third
    /// case expects an error about --record, so the clash of flags has to be reported and not the
    /// file's content.
    /// </summary>
    [Theory]
    [InlineData("--replay {0}/missing.rec", "error: --replay: there is no file")]
    [InlineData("--replay {0}/bad.rec", "error: --replay: '")]
    [InlineData("--replay {0}/good.rec --record {0}/again.rec", "error: --record: ")]
    [InlineData("--headless --record {0}", "error: --record: ")]
    [InlineData("--headless --record {0}/no/such/dir/x.rec", "error: --record: the directory")]
    public void A_bad_recording_or_flag_gets_one_line_and_exit_2(string line, string start)
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.Combine("bad.rec"), "{\"format\":\"summit-haul-replay\",\"version\":1}\n");
        File.WriteAllText(temp.Combine("good.rec"), string.Empty);

        var run = Run(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, temp.Path));

        Assert.Equal(2, run.ExitCode);
        var error = Assert.Single(run.ErrorLines);
        Assert.StartsWith(start, error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, run.Output);
    }

    /// <summary>A good header: the start of every damaged recording below.</summary>
    private const string Header = "{\"format\":\"summit-haul-replay\",\"version\":1,\"seed\":1,\"startUtc\":\"2026-01-01T00:00:00.0000000Z\",\"fixedFrames\":true,\"profile\":{\"schema\":1,\"values\":{}}}";

    /// <summary>
    /// The control for the damaged cases: it shows that Header itself is accepted, so their
    /// refusals come from the damage. The last event is at frame 3, but the end line makes the
    /// replay run 5 frames.
    /// </summary>
    [Fact]
    public void The_header_of_the_damaged_recordings_below_plays_with_good_lines()
    {
        using var temp = new TempDirectory();
        File.WriteAllText(temp.Combine("good.rec"), Header + "\n{\"f\":2,\"p\":[[0,1,540,960]]}\n{\"f\":3,\"p\":[[0,0,540,960]]}\n{\"end\":5}\n");

        var run = Run($"--replay {temp.Combine("good.rec")}");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("replay: 5 frames", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"f\":3,\"p\":[[0,1]]}", "line 2 ")]
    [InlineData("{\"f\":3,\"p\":[[0,1,\"x\",4]]}", "line 2 ")]
    [InlineData("{\"f\":3,\"p\":[[0,1,1e39,4]]}", "line 2 ")]
    [InlineData("{\"f\":50}\n{\"end\":10}", "line 3 ")]
    [InlineData("{\"f\":0}", "line 2 ")]
    [InlineData("{\"f\":-4}", "line 2 ")]
    [InlineData("{\"f\":5}\n{\"f\":5}", "line 3 ")]
    [InlineData("{\"f\":9}\n{\"f\":5}", "line 3 ")]
    [InlineData("{\"f\":3,\"f\":4}", "line 2 ")]
    [InlineData("{\"f\":5,\"dt\":-1}", "line 2 ")]
    [InlineData("{\"f\":5,\"w\":1080}", "line 2 ")]
    [InlineData("{\"f\":5,\"c\":[1.5]}", "line 2 ")]
    [InlineData("{\"f\":5,\"k\":[7]}", "line 2 ")]
    [InlineData("{\"end\":9223372036854775807}", "line 2 ")]
    [InlineData("{\"end\":10000001}", "line 2 ")]
    [InlineData("{\"end\":10}\n{\"f\":3}", "line 3 ")]
    [InlineData("[1,2]", "line 2 ")]
    [InlineData("{\"f\":3", "line 2 ")]
    public void A_damaged_recording_gets_one_line_naming_the_file_and_exit_2(string lines, string says)
    {
        using var temp = new TempDirectory();
        AssertRefused(temp.Combine("damaged.rec"), Header + "\n" + lines + "\n", says);
    }

    /// <summary>
    /// One field of a good header is replaced at a time, so the file stays valid JSON and only that
    /// field can be at fault. The seed 18446744073709551616 is 2 to the power 64, one more than an
    /// unsigned 64-bit number holds.
    /// </summary>
    [Theory]
    [InlineData("startUtc", "null")]
    [InlineData("startUtc", "\"yesterday\"")]
    [InlineData("seed", "-1")]
    [InlineData("seed", "18446744073709551616")]
    [InlineData("version", "\"1\"")]
    [InlineData("fixedFrames", "1")]
    [InlineData("profile", "[]")]
    [InlineData("profile", "{\"schema\":1}")]
    public void A_damaged_header_gets_one_line_naming_the_file_and_exit_2(string field, string json)
    {
        using var temp = new TempDirectory();
        var header = System.Text.Json.Nodes.JsonNode.Parse(Header)!.AsObject();
        header[field] = System.Text.Json.Nodes.JsonNode.Parse(json);
        AssertRefused(temp.Combine("damaged.rec"), header.ToJsonString() + "\n{\"end\":5}\n", field is "profile" ? "profile" : "header");
    }

    /// <summary>
    /// Expects the whole refusal: the message must start with the flag and the quoted file name,
    /// and says may stand anywhere in that line.
    /// </summary>
    private static void AssertRefused(string file, string text, string says)
    {
        File.WriteAllText(file, text);

        var run = Run($"--replay {file}");

        Assert.Equal(2, run.ExitCode);
        var error = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"error: --replay: '{file}' ", error, StringComparison.Ordinal);
        Assert.Contains(says, error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, run.Output);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("fifo")]
    [InlineData("oversized")]
    public async Task A_recording_that_is_endless_or_too_large_is_refused_before_it_is_read(string what)
    {
        using var temp = new TempDirectory();
        // Only the device path is used as it stands; the other two words become file names in the
        // temporary directory.
        var file = what.StartsWith('/') ? what : temp.Combine(what + ".rec");
        if (what == "fifo")
        {
            Fifo.Make(file);
        }
        else if (what == "oversized")
        {
            using var big = new FileStream(file, FileMode.Create);
            big.Write(System.Text.Encoding.UTF8.GetBytes(Header + "\n"));
            // One byte over the limit is the smallest size to refuse, and the good header in front
            // leaves the size as the first thing wrong.
            big.SetLength(ReplayFile.MaxBytes + 1); // sparse: no disk is spent on the zeros
        }

        // The limit only guards against a read that never ends; a FIFO's reader is let go by opening it to write.
        var reading = Task.Run(() => Run($"--replay {file}"));
        if (await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(60))) != reading)
        {
            if (what == "fifo")
            {
                await new FileStream(file, FileMode.Open, FileAccess.Write).DisposeAsync();
            }

            Assert.Fail("the replay kept reading");
        }

        var run = await reading;
        Assert.Equal(2, run.ExitCode);
        var error = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"error: --replay: '{file}' ", error, StringComparison.Ordinal);
        Assert.Contains(what == "oversized" ? "more than a recording can be" : "not a regular file", error, StringComparison.Ordinal);
    }

    /// <summary>A recording's file that fills up after <c>room</c> bytes, or that starts out <c>startsAt</c> bytes long.</summary>
    private sealed class FillingFile(long room, long startsAt) : MemoryStream
    {
        /// <summary>
        /// Shifts only the position a caller sees, so the file looks startsAt bytes long while the
        /// buffer holds just what was really written.
        /// </summary>
        public override long Position { get => base.Position + startsAt; set => base.Position = value - startsAt; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Length counts the bytes really stored, without startsAt. A write that would pass the
            // limit fails whole: with room for 20,000 and 19,990 stored, 20 more bytes throw and
            // 19,990 remain.
            if (Length + count > room)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// This overload and WriteByte go through the array version, so no write gets past the room
        /// check.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void WriteByte(byte value) => Write([value], 0, 1);

        public override void Flush()
        {
        }

        protected override void Dispose(bool disposing)
        {
            // Kept readable for the test after the recorder closes it.
        }
    }

    /// <summary>
    /// The first case makes a write throw after 20,000 bytes. The second never runs out of room but
    /// starts 70,000 bytes below ReplayFile.MaxBytes, so the recorder meets its own size limit.
    /// </summary>
    [Theory]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    [InlineData(20_000, 0L)]
    [InlineData(long.MaxValue, ReplayFile.MaxBytes - 70_000)]
    public void A_recording_that_fills_the_disk_or_reaches_its_size_limit_stops_with_one_warning_and_still_replays(long room, long startsAt)
    {
        var file = new FillingFile(room, startsAt);
        var inner = new RandomInput(5, new Autoplay.AutoplayPlayer(), randomFrames: 400, autoplayFrames: 100);
        using (var recorder = new InputRecorder(inner, file, "/recordings/cut.rec", fixedFrames: true))
        {
            using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 6, Clock = new SimulatedClock(), Input = recorder, RethrowComponentExceptions = true });
            recorder.Begin(host.Engine, 6, autoplay: true);
            host.RunFrames(1500);
            recorder.Finish(host.Frames, StateDigest.Of(host.Engine));

            // Losing the recording must not stop the game: all 1500 frames run, and the many
            // frames after the failure add no second warning.
            Assert.Equal(1500, host.Frames);
            var warning = Assert.Single(host.Engine.Log.Entries, e => e.Level == Platform.Logging.LogLevel.Warning);
            Assert.StartsWith("Recording stopped at frame ", warning.Message, StringComparison.Ordinal);
            Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("cut off before the end of the run", StringComparison.Ordinal));
        }

        // What was written is a recording cut short: no end line, played up to its last frame.
        var recording = ReplayFile.Parse(file.ToArray(), "/recordings/cut.rec");
        // Without an end line there is no frame count, so LastFrame comes from the events that
        // were written. It has to be below 1500, or nothing was cut.
        Assert.Null(recording.FrameCount);
        Assert.InRange(recording.LastFrame, 1, 1499);
        var replayed = ReplaySession.Play(recording, TextWriter.Null);
        Assert.Equal(recording.LastFrame, replayed.Frames);
        Assert.True(replayed.Matches);
    }

    [DisplayFact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void A_windowed_run_with_measured_frame_times_replays_to_the_same_state()
    {
        using var temp = new TempDirectory();
        var file = temp.Combine("window.rec");

        // The window launcher is passed because this line has no --headless. FixedFrames must then
        // be false, which means the replay depends on the frame times stored in the file; it runs
        // without a window launcher.
        var recorded = Run($"--autoplay --frames 400 --seed 8 --window 270x480 --mute --data-dir {temp.Path} --record {file}", Desktop.Windowing.WindowedLaunch.Run);
        Assert.Equal(0, recorded.ExitCode);
        Assert.False(ReplayFile.Read(file).FixedFrames);

        var replayed = Run($"--replay {file}");

        Assert.Equal(0, replayed.ExitCode);
        Assert.Contains("the same as recorded", replayed.Output, StringComparison.Ordinal);
        Assert.Contains(RecordedDigest(file), replayed.Output, StringComparison.Ordinal);
    }
}
