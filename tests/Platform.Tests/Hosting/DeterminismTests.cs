/*
 * Plays a small random scene twice with one seed and the same scripted input and compares text
 * digests of the end states, then once with another seed. Run builds the host, loads twelve
 * wanderers and a spawner, steps all frames and writes the state into one string. The components
 * draw from Chance in routines and frame callbacks, and the wanderers add finger movement in
 * physics steps. A change in the order of those callbacks can therefore change the digest.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests.Hosting;

public class DeterminismTests
{
    /// <summary>
    /// Long enough to run well past the last scripted input, the tap at frame 400.
    /// </summary>
    private const int Frames = 600;

    [Fact]
    public void Two_hosts_with_the_same_seed_and_input_end_in_the_same_state()
    {
        var first = Run(seed: 42);
        var second = Run(seed: 42);
        var otherSeed = Run(seed: 43);

        Assert.Equal(first, second);
        // Without this check a digest that ignored the random source would pass the comparison
        // above.
        Assert.NotEqual(first, otherSeed);
    }

    private static string Run(ulong seed)
    {
        // The script is built anew for each run, so no playback state carries over from one host
        // to the next.
        var input = new ScriptedInput()
            .Drag(20, new Vector2(540, 1500), new Vector2(800, 1400), 40)
            .Drag(200, new Vector2(300, 900), new Vector2(100, 1000), 25)
            .Tap(400, new Vector2(540, 960));
        using var host = new GameHost(new EngineOptions { Seed = seed, Input = input, RethrowComponentExceptions = true });
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Base", b =>
        {
            for (var i = 0; i < 12; i++)
            {
                var wanderer = b.Create("Wanderer" + i);
                wanderer.AddComponent<Wanderer>();
                wanderer.CreateChild("Tail", new Vector3(0, -1, 0));
            }

            b.Create("Spawner").AddComponent<Spawner>();
        })]);
        host.Engine.Scenes.LoadNow(0);
        host.RunFrames(Frames);

        // Positions in tree order with their names, the random source's position, and the clock.
        var digest = new System.Text.StringBuilder();
        foreach (var root in host.Engine.Scenes.Loaded[0].Roots)
        {
            var p = root.Transform.Position;
            // Spawned objects have no child, so zero stands in for their tail.
            var tail = root.Transform.ChildCount > 0 ? root.Transform.GetChild(0).Position : Vector3.Zero;
            // The R format writes enough digits to tell apart floats that differ in their last
            // bit, and the invariant culture keeps the text free of the machine's settings.
            digest.Append(System.Globalization.CultureInfo.InvariantCulture, $"{root.Name}:{p.X:R},{p.Y:R},{p.Z:R}|{tail.X:R};");
        }

        // The holes are evaluated from left to right, so the draw count is read before the extra
        // draw for "next" is made.
        digest.Append(System.Globalization.CultureInfo.InvariantCulture, $"draws={host.Engine.Random.DrawCount} next={host.Engine.Random.Range(0, int.MaxValue)} t={host.Engine.Time.ElapsedPrecise:R}");
        return digest.ToString();
    }

    private sealed class Wanderer : Component
    {
        private Vector3 _velocity;

        protected internal override void OnCreate() => StartRoutine(Turn());

        protected internal override void OnPhysicsStep()
        {
            var drag = Engine.Gestures.GetScreenDelta(Engine.Gestures.ActiveFingers);
            // The drag is in pixels: an average movement of 100 pixels in a step adds 1 unit per
            // second to the velocity for that step. Screen Y is negated before it is added to
            // world Y.
            Transform.LocalPosition += (_velocity + new Vector3(drag.X, -drag.Y, 0) * 0.01f) * Engine.Time.Delta;
        }

        protected internal override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Chance.Range(-0.05f, 0.05f));

        private IEnumerator<Wait> Turn()
        {
            while (true)
            {
                _velocity = new Vector3(Chance.Range(-1f, 1f), Chance.Range(0f, 2f), Chance.Range(-1, 2));
                // The waiting time is drawn too, so the seed decides how many draws a run makes as
                // well as their results.
                yield return Wait.Seconds(Chance.Range(0.1f, 0.6f));
            }
        }
    }

    private sealed class Spawner : Component
    {
        private int _count;

        protected internal override void OnFrame()
        {
            // About one frame in twenty goes on to spawn. Spawning takes further draws, so a
            // single different result shifts all later ones.
            if (Chance.Range(0, 20) != 0)
            {
                return;
            }

            var spawned = Engine.Scenes.CreateObject("Spawned" + _count++);
            spawned.Transform.Position = new Vector3(Chance.Range(-5f, 5f), 0, 0);
            if (Chance.Range(0, 2) == 0)
            {
                // About half of the spawned objects go again after a random delay, which brings
                // the timing of destruction into the digest through the roots that remain.
                Engine.Destroy(spawned, Chance.Range(0.1f, 1f));
            }
        }
    }
}
