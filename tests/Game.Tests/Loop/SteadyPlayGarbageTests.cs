using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Tests.Loop;

/// <summary>
/// A whole game, headless: the main menu, a climb to the finish, the finish screen, the next level's climb run into a
/// bar, and the death screen. Counted are the menu's, the finish climb's and the two screens' frames: their bytes on
/// the game thread less the physics step's own; a counted frame that allocated fails the test, naming the screen, the
/// frame and the bytes. Left out: the ways between them (a press that changes screens, a level's load, the climb into
/// the bar and the fall), the frames that load a scene and the half second after, the second after the game's state
/// changes (a screen's entry: its objects' first activation), and frames in which physics bodies or colliders join,
/// leave or change kind (a person's ragdoll switching on at a catch: the physics package's per-body sets).
/// The whole walk runs once before it is counted, so every pool has met its level's high and the runtime's
/// compiler has seen the code. It runs alone (see <see cref="ProcessAlone"/>).
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
[Collection(ProcessAlone.Name)]
public sealed class SteadyPlayGarbageTests
{
    private const int AfterLoad = 30;
    private const int AfterStateChange = 60;
    private const int ScreenFrames = 300;

    [Fact]
    public void No_steady_frame_allocates_outside_physics_on_the_menu_in_a_climb_or_on_the_finish_and_death_screens()
    {
        using var game = new LoopSession(seed: 1, saveProfileOffThread: true);
        var meter = new FrameMeter(game);
        Walk(game, meter, counted: false);
        Walk(game, meter, counted: true);

        // Each screen and climb had its frames counted: a walk that skipped one would check nothing there.
        foreach (var screen in new[] { "main menu", "climb to the finish", "finish screen", "death screen" })
        {
            Assert.True(meter.Counted.GetValueOrDefault(screen) >= ScreenFrames / 2, $"{screen}: {meter.Counted.GetValueOrDefault(screen)} frames counted");
        }

        Assert.True(meter.Garbage.Count == 0, "frames that allocated: " + string.Join("; ", meter.Garbage.Take(12)));
    }

    private static void Walk(LoopSession game, FrameMeter meter, bool counted)
    {
        meter.Counting = counted;
        game.Autoplay = false;
        meter.Until("main menu", () => GameManager.instance.topState is MainMenuState { IsLevelLoaded: true }, 600);
        meter.Run("main menu", ScreenFrames);

        game.Autoplay = true;
        meter.Until("the finish", () => game.State == "FinishMenuState", 60 * 150, counted: "climb to the finish");
        game.Autoplay = false;
        meter.Run("finish screen", ScreenFrames);

        game.Autoplay = true;
        meter.Until("the next climb", () => game.State == "CoreGameState", 60 * 60);
        game.Autoplay = false;
        meter.Run(screen: null, 60);
        game.BarTheWay();
        meter.Until("climb to a fall", () => game.State == "DeathMenuState", 60 * 10);
        meter.Run("death screen", ScreenFrames);

        // Back to a menu for the next walk: the death screen's retry reloads the level.
        game.Autoplay = true;
        meter.Until("the menu again", () => game.State == "MainMenuState", 60 * 30);
    }

    private sealed class FrameMeter
    {
        private readonly LoopSession _game;
        private readonly PhysicsWorld _physics;
        private readonly ActiveComponentSet<PhysicsBody> _bodies;
        private readonly ActiveComponentSet<Collider> _colliders;
        private readonly Func<PhysicsWorld, long> _stepBytes;
        private int _sinceLoad;
        private int _sinceStateChange;

        public FrameMeter(LoopSession game)
        {
            _game = game;
            var engine = game.Host.Engine;
            _physics = engine.Physics;

            // The physics world counts its step's bytes while a step clock is set (a benchmark's hook, internal to
            // the engine layer): set one, and read the count through a delegate, which allocates nothing per call.
            const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;
            var clock = typeof(PhysicsWorld).GetProperty("StepClock", Internal)!;
            clock.SetValue(_physics, (Func<long>)(static () => 0L));
            _stepBytes = typeof(PhysicsWorld).GetProperty("StepAllocatedBytes", Internal)!.GetMethod!.CreateDelegate<Func<PhysicsWorld, long>>();
            _bodies = engine.Scenes.Active<PhysicsBody>();
            _colliders = engine.Scenes.Active<Collider>();
        }

        public bool Counting { get; set; }

        public Dictionary<string, int> Counted { get; } = new();

        public List<string> Garbage { get; } = new();

        /// <summary>Runs <paramref name="frames"/> frames, counted as <paramref name="screen"/> unless it is null.</summary>
        public void Run(string? screen, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frame(screen);
            }
        }

        /// <summary>Runs frames until <paramref name="reached"/>; with a <paramref name="counted"/> name they are counted as that screen.</summary>
        public void Until(string what, Func<bool> reached, int maxFrames, string? counted = null)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                if (reached())
                {
                    return;
                }

                Frame(counted);
            }

            Assert.Fail($"never reached {what}; in {_game.State}");
        }

        private void Frame(string? screen)
        {
            var host = _game.Host;
            var scenes = host.Engine.Scenes.Loaded.Count;
            var state = GameManager.instance?.topState;
            var physicsShape = PhysicsShape();
            var stepBytes = _stepBytes(_physics);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            var made = GC.GetAllocatedBytesForCurrentThread() - before - (_stepBytes(_physics) - stepBytes);

            _sinceLoad = host.Engine.Scenes.Loaded.Count != scenes ? 0 : _sinceLoad + 1;
            _sinceStateChange = GameManager.instance?.topState != state ? 0 : _sinceStateChange + 1;
            if (!Counting || screen is null || _sinceLoad <= AfterLoad || _sinceStateChange <= AfterStateChange || PhysicsShape() != physicsShape)
            {
                return;
            }

            Counted[screen] = Counted.GetValueOrDefault(screen) + 1;
            if (made > 0)
            {
                Garbage.Add($"{screen}: frame {host.Frames} made {made} B");
            }
        }

        // Which bodies and colliders are in the physics world, and which bodies are kinematic, as one number.
        private long PhysicsShape()
        {
            long shape = (_bodies.Count * 31L) + _colliders.Count;
            for (var i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                shape += RuntimeHelpers.GetHashCode(body) * (body.IsKinematic ? 3L : 7L);
            }

            return shape;
        }
    }
}
