using System.Globalization;
using System.Numerics;
using Autoplay;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Bench.Allocation;

/// <summary>
/// Garbage of the screens the autoplay player never stays on: walks one game through them by scripted keys and taps,
/// as a player would (the main menu, its quit prompt, the settings with a volume press, the demo the idle menu plays
/// and the menu it returns to, the pause over a climb, the settings over the pause, the death screen), lets each
/// settle for <see cref="SettleFrames"/> frames and prints the bytes of the next <c>--frames</c> frames on this thread.
/// With <c>--fail-on-garbage</c> it exits 1 when any of them allocated.
/// <c>dotnet run -c Release --project bench -- screen-probe [--level N] [--frames N] [--fail-on-garbage]</c>
/// </summary>
internal static class ScreenProbe
{
    private const int SettleFrames = 60;

    public static int Run(string[] args)
    {
        var level = Options.Int(args, "--level", 12);
        var frames = Options.Int(args, "--frames", 300);
        var failOnGarbage = Array.IndexOf(args, "--fail-on-garbage") >= 0;
        var dir = Path.Combine(Path.GetTempPath(), "summit-haul-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            return Probe(dir, level, frames, failOnGarbage);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Probe(string dir, int level, int frames, bool failOnGarbage)
    {
        var input = new ProbeInput();
        var options = new EngineOptions { Seed = 1, DataDirectory = dir, Input = new AttractMode(input), SaveProfileOffThread = true };
        using var host = Content.GameBootstrap.CreateHost(options);
        LevelRun.StoreLevel(host.Engine, level);
        var walk = new Walk(host, input, frames);

        walk.Until("the level under the menu", () => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true });
        walk.Measure("main menu", () => Menu() is { isSettingsMenuActive: false } && !Quit().IsShown);
        walk.Key("Escape");
        walk.Measure("quit prompt", () => Quit().IsShown);
        walk.Tap("StayButton");
        walk.Tap("SettingsButton");
        walk.Measure("settings (menu)", () => Menu() is { isSettingsMenuActive: true });
        walk.Tap("VolumeDownButton");
        walk.Tap("VolumeUpButton");
        walk.Measure("settings after volume presses", () => Menu() is { isSettingsMenuActive: true });
        walk.Tap("BackButton");
        walk.Until("the demo", () => AttractMode.Of(host.Engine) is { IsDemonstrating: true } && GameManager.instance?.topState is CoreGameState, 60 * 60);
        walk.Measure("demo (climbing)", () => AttractMode.Of(host.Engine) is { IsDemonstrating: true });
        walk.Tap(new Vector2(540f, 960f));
        walk.Until("the menu back", () => GameManager.instance?.topState is MainMenuState { IsLevelLoaded: true });
        walk.Measure("main menu after the demo", () => Menu() is { isSettingsMenuActive: false } && AttractMode.Of(host.Engine) is { IsDemonstrating: false });

        input.Autoplay = true;
        walk.Until("a climb", () => GameManager.instance?.topState is CoreGameState, 60 * 30);
        walk.Frames(120);
        input.Autoplay = false;
        walk.Key("Escape");
        walk.Measure("pause", () => Pause() is { IsPaused: true, pauseScreen.ActiveSelf: true });
        walk.Tap("SettingsButton");
        walk.Measure("settings (pause)", () => Pause() is { IsPaused: true, pauseScreen.ActiveSelf: false });
        walk.Key("Escape");
        walk.Key("Escape");
        walk.Until("the death screen", () => GameManager.instance?.topState is DeathMenuState, 60 * 120);
        walk.Measure("death screen", () => GameManager.instance?.topState is DeathMenuState);

        foreach (var (screen, s) in walk.Results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"screen-probe: {screen,-30} frames={s.Frames} with-garbage={s.WithGarbage} bytes/frame={(double)s.Bytes / s.Frames:0.0} largest={s.Largest}"));
        }

        var failing = walk.Results.Where(r => r.Stats.WithGarbage > 0).Select(r => r.Screen).ToList();
        if (failOnGarbage && failing.Count > 0)
        {
            Console.WriteLine($"screen-probe: steady frames made garbage on {string.Join(", ", failing)}");
            return 1;
        }

        return 0;
    }

    private static MainMenuState? Menu() => GameManager.instance?.topState as MainMenuState;

    private static QuitPrompt Quit() => World.Scenes.FindFirst<QuitPrompt>()!;

    private static PauseMenu? Pause() => World.Scenes.FindFirst<PauseMenu>();

    private static void Check(string screen, Func<bool> isUp)
    {
        if (!isUp())
        {
            throw new InvalidOperationException($"screen-probe: {screen} is not up; in {GameManager.instance?.topState?.GetName()}");
        }
    }

    private readonly record struct Stats(int Frames, int WithGarbage, long Bytes, long Largest);

    private sealed class Walk(Platform.Hosting.GameHost host, ProbeInput input, int frames)
    {
        public List<(string Screen, Stats Stats)> Results { get; } = new();

        public void Frames(int count) => host.RunFrames(count);

        public void Until(string what, Func<bool> reached, int maxFrames = 60 * 20)
        {
            if (!host.RunUntil(reached, maxFrames))
            {
                throw new InvalidOperationException($"screen-probe: never reached {what}; in {GameManager.instance?.topState?.GetName()}");
            }
        }

        public void Key(string key)
        {
            input.Script.Key(host.Frames + 1, key);
            host.RunFrames(3);
        }

        public void Tap(string control)
        {
            // A frame first, so the layout has seen a screen that came up in the last one.
            host.RunFrames(1);
            var buttons = new List<UiSelectable>();
            host.Engine.Scenes.FindAll(buttons);
            var button = buttons.Single(b => b.SceneObject.Name == control && b.IsActiveAndEnabled);
            Tap(button.SceneObject.GetComponent<UiRect>()!.Rect.Center);
        }

        public void Tap(Vector2 at)
        {
            input.Script.Tap(host.Frames + 1, at);
            host.RunFrames(3);
        }

        /// <summary>Counts the frames of <paramref name="screen"/>, which must be up when they begin and when they end.</summary>
        public void Measure(string screen, Func<bool> isUp)
        {
            host.RunFrames(SettleFrames);
            Check(screen, isUp);
            var s = default(Stats);
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrames(1);
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                s = new Stats(s.Frames + 1, s.WithGarbage + (made > 0 ? 1 : 0), s.Bytes + made, Math.Max(s.Largest, made));
            }

            Check(screen, isUp);
            Results.Add((screen, s));

        }
    }

    // Scripted keys and taps, with the autoplay player on top while it is switched on.
    private sealed class ProbeInput : IInputSource
    {
        public readonly ScriptedInput Script = new();
        private readonly AutoplayPlayer _player = new();

        public bool Autoplay { get; set; }

        public void Poll(long frameNumber, InputFrame frame)
        {
            Script.Poll(frameNumber, frame);
            if (Autoplay)
            {
                _player.Poll(frameNumber, frame);
            }
        }
    }
}
