using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Levels;
using Desktop.UiDrawing;
using Platform;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Services.Preferences;
using Platform.Services.Storage;
using Platform.Tweening;
using Platform.UI;
using Raylib_cs;

namespace Bench;

/// <summary>One headless frame of a full level (Level4 by default) played by the autoplay player, after 600 frames of warm-up.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelFrameBenchmark
{
    private LevelRun _run = null!;

    [Params(4)]
    public int Level { get; set; }

    [GlobalSetup]
    public void SetUp() => _run = LevelRun.Start(Level, autoplay: true, warmUpFrames: 600);

    [GlobalCleanup]
    public void CleanUp() => _run.Dispose();

    [Benchmark(Description = "engine frame, full level, autoplay")]
    public void Frame() => _run.Host.RunFrames(1);
}

/// <summary>One frame of an engine whose only work is <see cref="Count"/> looping position tweens (the frame's fixed cost included).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenUpdateBenchmark
{
    private GameHost _host = null!;

    [Params(200)]
    public int Count { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new GameHost(new EngineOptions { Seed = 1 });
        _host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Bench", _ => { }) });
        _host.Engine.Scenes.LoadNow(0);
        _host.Engine.MakeCurrent();
        for (var i = 0; i < Count; i++)
        {
            var t = _host.Engine.Scenes.CreateObject("T").Transform;
            t.TweenMove(new Vector3(i, 5f, 0f), 1f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark(Description = "frame with 200 running tweens")]
    public void Frame() => _host.RunFrames(1);
}

/// <summary>A full layout of the base scene's canvases (main menu, HUD, settings) for a 1080x1920 screen; headless.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiLayoutBenchmark
{
    private BaseSceneRun _run = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _run = BaseSceneRun.Start(warmUpFrames: 120);
        _ui = UiSystem.Of(_run.Host.Engine)!;
    }

    [GlobalCleanup]
    public void CleanUp() => _run.Dispose();

    [Benchmark(Description = "UI layout, base scene, 1080x1920")]
    public int Layout()
    {
        _ui.Layout(1080f, 1920f);
        return _ui.DrawList.Count;
    }
}

/// <summary>
/// Drawing the base scene's UI (panels, pictures and text in the game's font) into a 1080x1920 window, swap included.
/// Needs a display: run under <c>xvfb-run -a -s "-screen 0 1080x1920x24"</c>; without one the set-up throws.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiDrawBenchmark
{
    private BaseSceneRun _run = null!;
    private readonly UiRenderer _renderer = new();

    [GlobalSetup]
    public void SetUp()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1080, 1920, "Summit Haul UI benchmark");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The UI drawing benchmark needs a display (run it under xvfb-run).");
        }

        _run = BaseSceneRun.Start(warmUpFrames: 120);
        _renderer.Load(_run.Host.Engine);
        UiSystem.Of(_run.Host.Engine)!.Layout(1080f, 1920f);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _renderer.Unload();
        _run.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "UI and text drawing, base scene, swap included")]
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        _renderer.Draw(_run.Host.Engine, 1080, 1920);
        Raylib.EndDrawing();
    }
}

/// <summary>One durable save of a profile-sized store (temporary file, flush, rename, directory flush) to the temp folder's disk.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PrefsWriteBenchmark
{
    private string _dir = null!;
    private PreferenceFile _file = null!;
    private readonly PreferenceStore _store = new();
    private int _n;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Path.Combine(Path.GetTempPath(), "summit-haul-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _file = new PreferenceFile(_dir, DiskFileLayer.Instance, new EngineLog(() => 0, () => DateTime.UtcNow), () => DateTime.UtcNow);
        _file.Load(_store);
        for (var i = 0; i < 15; i++)
        {
            _store.SetInt("Key" + i, i);
        }

        _store.SetString("PlayerName", "Ridge");
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Description = "prefs write (atomic, durable)")]
    public bool Save()
    {
        _store.SetInt("EarnedPoints", _n++);
        return _file.Save(_store);
    }
}

/// <summary>
/// Level4's file read and checked, and the whole load from file to a level scene (single mode: the previous copy is
/// torn down first, so the figure includes one level's destruction too).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelLoadBenchmark
{
    private string _path = null!;
    private GameHost _host = null!;
    private int _levelIndex;

    [GlobalSetup]
    public void SetUp()
    {
        _path = Path.Combine(Content.SceneCatalog.DefaultLevelDirectory, Content.SceneCatalog.LevelFileName(4));
        _host = Content.GameBootstrap.CreateHost(new EngineOptions { Seed = 1 });
        _host.RunFrames(30);
        _levelIndex = _host.Engine.Scenes.BuildIndexOf("Level4");
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark(Description = "level file read (Level4)")]
    public object Read() => LevelFileReader.Read(_path).Level!;

    [Benchmark(Description = "level file to scene (Level4)")]
    public bool Load()
    {
        _host.Engine.MakeCurrent();
        return _host.Engine.Scenes.LoadNow(_levelIndex).IsLoaded;
    }
}
