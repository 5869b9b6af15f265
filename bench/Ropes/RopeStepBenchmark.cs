using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Hosting;
using Platform.Ropes;
using Platform.Scenes;

namespace Bench.Ropes;

/// <summary>
/// Solve time of one physics step of a rope of 24 particles with eight people's weights hanging from it, its anchor
/// climbing and swaying as in play. Reports allocations too: a step should allocate nothing.
/// Run with <c>dotnet run -c Release --project bench -- --filter *RopeStep*</c> (through BenchmarkSwitcher).
/// </summary>
[MemoryDiagnoser]
public class RopeStepBenchmark
{
    private const float Step = 1f / 60f;

    private GameHost _host = null!;
    private Rope _rope = null!;
    private SceneObject _anchor = null!;
    private int _steps;

    [Params(24)]
    public int Particles { get; set; }

    [Params(8)]
    public int Weights { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new GameHost(new EngineOptions { Seed = 1 });
        _host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Bench", _ => { }) });
        _host.Engine.Scenes.LoadNow(0);

        _anchor = _host.Engine.Scenes.CreateObject("Anchor");
        var ropeObject = _host.Engine.Scenes.CreateObject("Rope");
        _rope = ropeObject.AddComponent<Rope>();
        _rope.Configure(Particles, 0.25f);
        var pin = ropeObject.AddComponent<RopeAttachment>();
        pin.ParticleGroup = new RopeParticleGroup("Anchor", 0);
        pin.Target = _anchor;
        pin.Mode = RopeAttachmentMode.Pin;
        var spacing = Math.Max(1, (Particles - 2) / Weights);
        for (var w = 0; w < Weights; w++)
        {
            var person = ropeObject.AddComponent<RopeAttachment>();
            person.ParticleGroup = new RopeParticleGroup($"Slot{w + 2}", Math.Min(Particles - 1, 2 + (w * spacing)));
            person.Target = _host.Engine.Scenes.CreateObject($"Person{w}");
            person.Mass = 3f;
        }

        // Settle and warm the code paths before measuring.
        for (var i = 0; i < 600; i++)
        {
            StepRope();
        }
    }

    [GlobalCleanup]
    public void TearDown() => _host.Dispose();

    [Benchmark]
    public void StepRope()
    {
        var t = _steps++ * Step;
        _anchor.Transform.Position = new Vector3(2f * MathF.Sin(t * 1.3f), 4f * (t % 60f), 0f);
        _rope.Step(Step);
    }
}
