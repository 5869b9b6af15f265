using Platform.Input;
using Platform.Timing;

namespace Platform.Hosting;

/// <summary>
/// Builds an engine from a clock, a seed, an input source and the backends, and runs its frames.
/// Headless, every frame lasts 1/target-frame-rate seconds of simulated time; the desktop passes real durations.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(EngineOptions options, Action<Engine>? setUp = null)
    {
        Engine = new Engine(options);
        Engine.MakeCurrent();
        setUp?.Invoke(Engine);
    }

    public Engine Engine { get; }

    /// <summary>Frames run by this host so far.</summary>
    public long Frames => Engine.Time.FrameCount;

    /// <summary>The simulated duration of one headless frame.</summary>
    public double HeadlessFrameSeconds
    {
        get
        {
            var rate = Engine.Time.TargetFrameRate;
            return 1.0 / (rate > 0 ? rate : 60);
        }
    }

    /// <summary>Runs one frame of the given real duration (the desktop loop).</summary>
    public void RunFrame(double seconds) => Engine.RunFrame(seconds);

    /// <summary>Runs <paramref name="count"/> frames of simulated time.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(HeadlessFrameSeconds);
        }
    }

    /// <summary>Runs simulated frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.RunFrame(HeadlessFrameSeconds);
        }

        return condition();
    }

    /// <summary>Runs simulated frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / HeadlessFrameSeconds - 1e-9));

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.ReleaseCurrent();
    }
}
