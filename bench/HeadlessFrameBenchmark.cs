using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Platform;
using Platform.Hosting;

namespace Bench;

/// <summary>
/// One frame of the headless host running the base scene, in steady state: the scene is loaded and warmed
/// before measuring. The memory diagnoser's "Allocated" column is the garbage of one frame (the budget is 0);
/// "Op/s" is frames per second.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[Config(typeof(FramesPerSecondConfig))]
public class HeadlessFrameBenchmark
{
    private BaseSceneRun _run = null!;

    [GlobalSetup]
    public void SetUp() => _run = BaseSceneRun.Start(warmUpFrames: 600);

    [GlobalCleanup]
    public void CleanUp() => _run.Dispose();

    [Benchmark(Description = "headless frame, base scene")]
    public void Frame() => _run.Host.RunFrames(1);

    private sealed class FramesPerSecondConfig : ManualConfig
    {
        public FramesPerSecondConfig() => AddColumn(StatisticColumn.OperationsPerSecond);
    }
}

/// <summary>The game's host on the base scene with a throw-away data directory, so the services' saving runs as in play.</summary>
internal sealed class BaseSceneRun : IDisposable
{
    private readonly string _dataDirectory;

    private BaseSceneRun(GameHost host, string dataDirectory)
    {
        Host = host;
        _dataDirectory = dataDirectory;
    }

    public GameHost Host { get; }

    public static BaseSceneRun Start(int warmUpFrames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "summit-haul-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = Content.GameBootstrap.CreateHost(new EngineOptions { Seed = 1, DataDirectory = dir });

        // Loads the base scene, runs every first-frame call and lets the JIT settle.
        host.RunFrames(warmUpFrames);
        return new BaseSceneRun(host, dir);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
