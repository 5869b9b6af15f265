using Content;
using Desktop.CommandLine;
using Platform;
using Platform.Hosting;
using Platform.Timing;

namespace Desktop.Replay;

/// <summary>
/// Plays a recording back headless, on the recorded seed, clock start, profile, frame durations and input, and
/// prints the digest of the state it ends in beside the one the recording ended in. Nothing is read from or
/// written to a data directory: the player's own profile is not touched.
/// </summary>
public static class ReplaySession
{
    /// <summary>Exit code when the replay ended in another state than the recording.</summary>
    public const int Diverged = 1;

    public static int Run(ReplayFile recording, LaunchEnvironment env) => Play(recording, env.Output, env.Stop).Matches ? 0 : Diverged;

    /// <summary>Plays <paramref name="recording"/> and writes one line saying where it ended.</summary>
    public static ReplayResult Play(ReplayFile recording, TextWriter output, CancellationToken stop = default)
    {
        var options = new EngineOptions
        {
            Seed = recording.Seed,
            Clock = new SimulatedClock(recording.StartUtc),
            Input = recording.Attract ? new Autoplay.AttractMode(new ReplayInput(recording)) : new ReplayInput(recording),
        };

        using var host = GameBootstrap.CreateHost(options, engine =>
        {
            var prefs = engine.Preferences;
            foreach (var (key, value) in recording.Profile)
            {
                switch (value.Kind)
                {
                    case Platform.Services.Preferences.PreferenceKind.Int: prefs.SetInt(key, value.Int); break;
                    case Platform.Services.Preferences.PreferenceKind.Float: prefs.SetFloat(key, value.Float); break;
                    default: prefs.SetString(key, value.String ?? string.Empty); break;
                }
            }
        });

        var last = recording.LastFrame;
        var engine = host.Engine;
        while (host.Frames < last && !stop.IsCancellationRequested)
        {
            var next = host.Frames + 1;
            recording.Frames.TryGetValue(next, out var frame);
            if (frame?.TimeScale is { } scale)
            {
                engine.Time.Scale = scale;
            }

            if (recording.FixedFrames)
            {
                host.RunFrames(1);
            }
            else
            {
                host.RunFrame(frame?.Seconds ?? host.HeadlessFrameSeconds);
            }
        }

        var digest = StateDigest.Of(engine);
        var result = new ReplayResult(host.Frames, digest, recording.Digest);
        output.WriteLine(result.ToString());
        return result;
    }
}

/// <summary>Where a replay ended, against where its recording ended.</summary>
public sealed record ReplayResult(long Frames, string Digest, string? RecordedDigest)
{
    public bool Matches => RecordedDigest is null || RecordedDigest == Digest;

    public override string ToString() => RecordedDigest switch
    {
        null => $"replay: {Frames} frames, state digest {Digest} (the recording has no end line to compare with)",
        _ when RecordedDigest == Digest => $"replay: {Frames} frames, state digest {Digest}, the same as recorded",
        _ => $"replay: {Frames} frames, state digest {Digest}, but the recording ended with {RecordedDigest}",
    };
}
