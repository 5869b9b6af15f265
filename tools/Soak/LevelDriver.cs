using Platform;
using Content;
using Platform.Hosting;
using Platform.Input;
using Platform.Timing;

namespace Soak;

/// <summary>
/// Runs the real game headless and watches its level runs: each base-scene reload ends one run. A run that goes
/// on for <see cref="StuckFrames"/> frames without reaching a menu is counted as stuck and left through the main
/// menu, on to the next level, so one level the player cannot pass does not end a long run.
/// </summary>
public sealed class LevelDriver : IDisposable
{
    private readonly GameHost _host;
    private bool _reloaded;
    private long _runStart;

    public LevelDriver(ulong seed, IInputSource input, int stuckFrames = 4000)
    {
        StuckFrames = stuckFrames;
        _host = GameBootstrap.CreateHost(
            new EngineOptions { Seed = seed, Clock = new SimulatedClock(), Input = input, RethrowComponentExceptions = true },
            engine =>
            {
                engine.Log.AddSink(Log);
                engine.ScenesUnloaded += () => _reloaded = true;
            });
    }

    public int StuckFrames { get; }

    public GameHost Host => _host;

    public LogTally Log { get; } = new();

    /// <summary>Base-scene reloads so far (the first load at start-up not counted).</summary>
    public int Reloads { get; private set; }

    public int Stuck { get; private set; }

    public int Finishes { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>Levels that were loaded at least once, by number.</summary>
    public SortedSet<int> LevelsSeen { get; } = new();

    /// <summary>States that were on top at least once.</summary>
    public SortedSet<string> StatesSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Live scene objects counted right after each reload's base scene was built, with the climber's skin number:
    /// skins are models of their own, so the count is the same from reload to reload for one skin.
    /// </summary>
    public List<(int Skin, int Count)> LiveAfterReload { get; } = new();

    public int LevelCount => _host.Engine.Scenes.SceneCountInBuild - 1;

    /// <summary>Runs one frame; true when it completed a base-scene reload.</summary>
    public bool Step()
    {
        _reloaded = false;
        var before = GameManager.instance?.topState?.GetName();
        _host.RunFrames(1);
        var state = GameManager.instance?.topState?.GetName();
        if (state is not null && StatesSeen.Add(state) is var _ && state != before)
        {
            if (state == "FinishMenuState")
            {
                Finishes++;
            }
            else if (state == "DeathMenuState")
            {
                Deaths++;
                if (RotateAfterDeath)
                {
                    MoveToNextLevel();
                }
            }
        }

        foreach (var scene in _host.Engine.Scenes.Loaded)
        {
            if (scene.BuildIndex > 0)
            {
                LevelsSeen.Add(scene.BuildIndex);
            }
        }

        if (_reloaded && _host.Frames > 1)
        {
            Reloads++;
            _runStart = _host.Frames;
            LiveAfterReload.Add((PlayerData.Instance.SkinNumber, _host.Engine.Scenes.CountLiveObjects()));
            return true;
        }

        if (state == "CoreGameState" && _host.Frames - _runStart > StuckFrames)
        {
            // The way a retry leaves a level, with the stored level moved on.
            Stuck++;
            _runStart = _host.Frames;
            MoveToNextLevel();
            GameManager.instance?.SwitchState("MainMenuState");
        }

        return false;
    }

    /// <summary>
    /// After a death the stored level moves on, as after a finish, so a player that dies often still sees every
    /// level in turn.
    /// </summary>
    public bool RotateAfterDeath { get; init; } = true;

    private void MoveToNextLevel()
    {
        var data = PlayerData.Instance;
        data.CurrentLevel = data.CurrentLevel % LevelCount + 1;
    }

    public void Dispose() => _host.Dispose();
}
