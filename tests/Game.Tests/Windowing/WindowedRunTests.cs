/*
 * Runs the same seeded scene once in a real window and once headless, and requires both to end in
 * the same state. Configure builds the scene for both runs, Wanderer makes it depend on the random
 * source, and Digest turns the final state into text that can be compared. The match relies on
 * equal seed, frame count, time step and screen size, so a change to one run's setup has to be
 * made to the other as well.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Content;
using Desktop.Windowing;
using Platform;
using Platform.Cameras;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;

namespace Game.Tests.Windowing;

[Collection(WindowAndDirectory.Name)]
public class WindowedRunTests
{
    private const int Frames = 90;
    private const ulong Seed = 42;

    /// <summary>Moves by random steps each frame and now and then leaves a puff: work for the random source and the pools.</summary>
    private sealed class Wanderer : Component
    {
        public SceneObject? Puff;

        protected override void OnFrame()
        {
            // X is drawn before Y and both before the puff roll. Every draw advances the random
            // sequence, so one extra draw in either run would shift all later positions.
            Transform.Position += new Vector3(Chance.Range(-1f, 1f), Chance.Range(0f, 0.5f), 0f) * 0.1f;
            // The roll comes before the null test, so the sequence advances equally with or
            // without a puff.
            if (Chance.Range(0, 10) == 0 && Puff is not null)
            {
                World.Instantiate(Puff, Transform.Position, Quaternion.Identity);
            }
        }
    }

    private static void Configure(Engine engine)
    {
        // Copied into a new list so that replacing the first entry leaves the catalog's own list
        // alone.
        var build = new List<SceneDefinition>(SceneCatalog.BuildList());
        var baseScene = build[0];
        // The replacement keeps the scene's name and runs the original build first, then adds a
        // camera, the wandering climber and a rig that follows it.
        build[0] = new SceneDefinition(baseScene.Name, scene =>
        {
            baseScene.Build(scene);
            var camera = scene.Create("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            var climber = scene.Create("Climber");
            climber.AddComponent<Wanderer>().Puff = Content.Art.ParticleTemplates.CreatePuff();
            var body = climber.AddComponent<MeshRenderer>();
            body.Mesh = Meshes.Capsule(0.4f, 1.6f);
            body.SharedMaterial = new Material("Body", Platform.Mathematics.Color.White);
            var rig = scene.Create("Rig").AddComponent<VirtualCamera>();
            rig.Follow = climber.Transform;
            rig.LookAt = climber.Transform;
        });
        engine.Scenes.SetBuildList(build);
    }

    [DisplayFact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void Windowed_and_headless_runs_of_one_seed_reach_the_same_state()
    {
        var data = Directory.CreateTempSubdirectory("summit-haul-window-");
        try
        {
            string? windowed = null;
            // The digest is taken in BeforeExit, while the runner's engine can still be read. The
            // two runs use separate data directories, so nothing saved by the first can influence
            // the second.
            var runner = new WindowedRunner(
                new WindowOptions { Width = 270, Height = 480, Frames = Frames },
                new EngineOptions { Seed = Seed, DataDirectory = Path.Combine(data.FullName, "window") },
                Configure)
            {
                // A fixed step and a simulated clock keep real frame times out of the result: 90
                // frames at 1/60 advance 1.5 seconds however slowly the window draws.
                FixedFrameSeconds = 1.0 / 60.0,
                Clock = new SimulatedClock(),
                BeforeExit = host => windowed = Digest(host.Engine),
            };
            Assert.Equal(0, runner.Run());

            // The same screen size as the window, so screen layout matches too.
            using var headless = GameBootstrap.CreateHost(
                new EngineOptions { Seed = Seed, DataDirectory = Path.Combine(data.FullName, "headless"), Input = new Platform.Input.NoInput(270, 480) },
                Configure);
            headless.RunFrames(Frames);
            var expected = Digest(headless.Engine);

            // Catches a run that ended without calling BeforeExit.
            Assert.NotNull(windowed);
            // Guards against a hollow match, in which both digests are equal only because the
            // scene was never built.
            Assert.Contains("Climber", expected, StringComparison.Ordinal);
            Assert.Equal(expected, windowed);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Every object of every loaded scene: name, activity, pose; particle counts; the frame number.</summary>
    private static string Digest(Engine engine)
    {
        var text = new StringBuilder();
        // The R format writes floating-point values so that they read back exactly, which makes
        // even the smallest drift visible. The invariant culture keeps the text the same on any
        // machine.
        text.Append(CultureInfo.InvariantCulture, $"frame {engine.Time.FrameCount} time {engine.Time.ElapsedPrecise:R}\n");
        foreach (var scene in engine.Scenes.Loaded)
        {
            text.Append("scene ").Append(scene.Name).Append('\n');
            foreach (var root in scene.Roots)
            {
                Walk(root, text, 0);
            }
        }

        return text.ToString();
    }

    private static void Walk(SceneObject obj, StringBuilder text, int depth)
    {
        var t = obj.Transform;
        text.Append(' ', depth * 2).Append(CultureInfo.InvariantCulture,
            $"{obj.Name} {obj.ActiveSelf} {t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R} {t.Rotation.X:R},{t.Rotation.Y:R},{t.Rotation.Z:R},{t.Rotation.W:R}");
        // Only the number of particles is compared, not where each one is.
        if (obj.GetComponent<ParticleSystem>() is { } particles)
        {
            text.Append(CultureInfo.InvariantCulture, $" particles {particles.ParticleCount}");
        }

        text.Append('\n');
        // Children follow their parent with two more spaces of indent, so a changed parent or
        // child order also shows up as a difference.
        foreach (var child in t.Children)
        {
            Walk(child.SceneObject, text, depth + 1);
        }
    }
}
