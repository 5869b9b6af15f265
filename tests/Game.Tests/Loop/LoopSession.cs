using System.Numerics;
using System.Text.Json;
using Autoplay;
using Content;
using Content.Wall;
using Game.Tests.CommandLine;
using Platform.Input;
using Platform.Services.Preferences;
using Platform.UI;

namespace Game.Tests.Loop;

/// <summary>
/// The real game on a temporary data directory, played by the autoplay player while <see cref="Autoplay"/> is on,
/// with scripted taps and keys on top for what a test does by hand.
/// </summary>
internal sealed class LoopSession : IDisposable
{
    private readonly LoopInput _input;
    private readonly bool _ownsDirectory;
    private readonly TempDirectory? _temp;

    public LoopSession(string? dataDirectory = null, ulong seed = 3, bool saveProfileOffThread = false)
    {
        if (dataDirectory is null)
        {
            _temp = new TempDirectory();
            _ownsDirectory = true;
        }

        DataDirectory = dataDirectory ?? _temp!.Path;
        _input = new LoopInput();
        Host = GameBootstrap.CreateHost(new EngineOptions { Seed = seed, DataDirectory = DataDirectory, Input = _input, RethrowComponentExceptions = true, SaveProfileOffThread = saveProfileOffThread });
        Host.RunFrames(1);
    }

    public GameHost Host { get; private set; }

    public string DataDirectory { get; }

    public ScriptedInput Script => _input.Script;

    /// <summary>Whether the autoplay player drives the game.</summary>
    public bool Autoplay
    {
        get => _input.AutoplayOn;
        set => _input.AutoplayOn = value;
    }

    public string State => GameManager.instance?.topState?.GetName() ?? string.Empty;

    public void RunUntilState(string state, int maxFrames = 60 * 90) =>
        Assert.True(Host.RunUntil(() => State == state, maxFrames), $"never reached {state}; stuck in {State}");

    /// <summary>Waits until the main menu shows with its level loaded, ready for the tap that starts the climb.</summary>
    public void WaitForMenu() =>
        Assert.True(Host.RunUntil(() => GameManager.instance.topState is MainMenuState { IsLevelLoaded: true }, 600), $"no level loaded; stuck in {State}");

    /// <summary>Taps the wall on the main menu and waits for the climb to start.</summary>
    public void StartClimb()
    {
        WaitForMenu();
        Script.Tap(Host.Frames + 1, new Vector2(540, 1000));
        RunUntilState("CoreGameState", 10);
    }

    /// <summary>
    /// Takes everything out of the loaded level but its marker, so only what a test puts in the climber's way is
    /// there: the level's own people, pick-ups and hazards would act too.
    /// </summary>
    public static void ClearLevel()
    {
        foreach (var level in World.Scenes.Loaded.Where(s => s.Name.StartsWith("Level", StringComparison.Ordinal)).ToList())
        {
            foreach (var root in level.Roots.ToList())
            {
                if (root.GetComponent<LevelManager>() is null)
                {
                    World.Destroy(root);
                }
            }
        }
    }

    /// <summary>Taps the middle of the active control named <paramref name="name"/>, as a finger does.</summary>
    public void Tap(string name)
    {
        // One frame first, so the layout has seen a screen that came up in the last frame.
        Host.RunFrames(1);
        var rect = Control(name).GetComponent<UiRect>()!;
        Script.Tap(Host.Frames + 1, rect.Rect.Center);
        Host.RunFrames(3);
    }

    public SceneObject Control(string name)
    {
        var buttons = new List<UiSelectable>();
        World.Scenes.FindAll(buttons);
        return buttons.Single(b => b.SceneObject.Name == name && b.IsActiveAndEnabled).SceneObject;
    }

    /// <summary>Puts a deadly bar across the whole lane just above the climber.</summary>
    public void BarTheWay()
    {
        var man = TrackManager.instance.manCharacter!;
        var bar = World.Instantiate(ObstacleModels.Deadly(new Vector3(6f, 0.6f, 0.8f)));
        bar.Transform.Position = new Vector3(0f, man.Transform.Position.Y + 4f, 0f);
    }

    /// <summary>Shuts the game down (writing prefs and analytics) and returns the analytics file's events.</summary>
    public List<AnalyticsLine> Close()
    {
        Host.Dispose();
        var path = Path.Combine(DataDirectory, "analytics.jsonl");
        var lines = new List<AnalyticsLine>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var json = JsonDocument.Parse(line);
            var parameters = new List<(string, string)>();
            if (json.RootElement.TryGetProperty("parameters", out var list))
            {
                foreach (var p in list.EnumerateArray())
                {
                    parameters.Add((p.GetProperty("name").GetString()!, p.GetProperty("value").ToString()));
                }
            }

            lines.Add(new AnalyticsLine(json.RootElement.GetProperty("name").GetString()!, parameters));
        }

        return lines;
    }

    /// <summary>Writes stored values into the data directory before the game starts.</summary>
    public static void Store(string dataDirectory, Action<PreferenceStore> write)
    {
        using var bare = new GameHost(new EngineOptions { DataDirectory = dataDirectory });
        write(bare.Engine.Preferences);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDirectory)
        {
            _temp!.Dispose();
        }
    }

    // The script's gamepad goes through the pad's controls, as the window's does.
    private sealed class LoopInput : IInputSource
    {
        public readonly ScriptedInput Script = new();
        private readonly AutoplayPlayer _player = new();
        private readonly GamepadControls _pad;

        public LoopInput() => _pad = new GamepadControls(Script);

        public bool AutoplayOn { get; set; } = true;

        public void Poll(long frameNumber, InputFrame frame)
        {
            _pad.Poll(frameNumber, frame);
            if (AutoplayOn)
            {
                _player.Poll(frameNumber, frame);
            }
        }
    }
}

/// <summary>One line of analytics.jsonl: the event's name and its parameters in order, values as JSON text.</summary>
internal sealed record AnalyticsLine(string Name, List<(string Key, string Value)> Parameters)
{
    public string this[string key] => Parameters.Single(p => p.Key == key).Value;

    public override string ToString() => Name + "{" + string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value)) + "}";
}
