using System.Numerics;
using Characters;
using Content;
using Content.Art;
using Content.Climber;
using Content.Rescue;
using Platform.Input;
using Platform.Physics;
using Prefabs.Characters;
using Prefabs.Victims;

namespace Game.Tests.Climber;

/// <summary>
/// A small wall built in code with the game's own builders: the climber with its rope, the spine singletons,
/// and whatever people, ledges and hazards a test places. The run starts climbing at once.
/// </summary>
internal sealed class ClimbWall : IDisposable
{
    private readonly List<Action<SceneBuilder>> _placements = new();

    /// <param name="configure">Runs on the engine before the first frame, to set up the stored profile the climber starts from.</param>
    public ClimbWall(Action<ClimbWall>? place = null, ScriptedInput? input = null, Action<Engine>? configure = null)
    {
        Input = input ?? new ScriptedInput(1080, 1920);
        place?.Invoke(this);
        Host = GameBootstrap.CreateHost(new EngineOptions { Seed = 5, Input = Input, RethrowComponentExceptions = true }, engine =>
        {
            engine.Scenes.SetBuildList(new[] { new SceneDefinition("Fixture", Build) });
            configure?.Invoke(engine);
        });
        Host.RunFrames(1);
        Parts = _parts!;
        Death = World.Scenes.FindFirst<DeathProbe>()!;
        Finished = World.Scenes.FindFirst<GameManager>()!.SceneObject.GetComponentsInChildren<StateProbe>().First(p => p.StateName == "FinishMenuState");
        Man.SetCharacterState(ManCharacter.CharacterState.Climbing);
    }

    private ClimberParts? _parts;

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public ClimberParts Parts { get; }

    public DeathProbe Death { get; }

    /// <summary>The stand-in finish screen: entered when the helicopter has taken the climber.</summary>
    public StateProbe Finished { get; }

    public ManCharacter Man => Parts.Man;

    public RopeSlotsManager Slots => Man._slotsManager!;

    public CharacterMovement Movement => Parts.Root.GetComponent<CharacterMovement>()!;

    public CharacterRagdollController Ragdoll => Parts.Root.GetComponent<CharacterRagdollController>()!;

    public CharacterWeightController Weight => Parts.Root.GetComponent<CharacterWeightController>()!;

    public List<VictimController> People { get; } = new();

    /// <summary>Places a person on the climber's line at height <paramref name="y"/>.</summary>
    public void Person(float y, float x = 0f) => _placements.Add(b => b.Add(PersonFactory.Create(new Vector3(x, y, 0f))));

    public void Place(Func<SceneObject> build) => _placements.Add(b => b.Add(build()));

    /// <summary>Places a model built by the game's content at (<paramref name="x"/>, <paramref name="y"/>) on the wall.</summary>
    public void Put(Func<SceneObject> build, float x, float y) => _placements.Add(b =>
    {
        var obj = build();
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        b.Add(obj);
    });

    /// <summary>A bare trigger box with a tag, the smallest thing the climber can touch.</summary>
    public void Tagged(string tag, float y, Action<SceneObject>? configure = null) => _placements.Add(b =>
    {
        var obj = b.Create($"{tag} at {y}");
        obj.Tag = tag;
        obj.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.4f, 1f);
        box.IsTrigger = true;
        configure?.Invoke(obj);
    });

    public bool RunUntil(Func<bool> condition, int maxFrames = 1200) => Host.RunUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();

    private void Build(SceneBuilder b)
    {
        var world = b.Create("WorldParameters").AddComponent<WorldParametersManager>();
        world.ParticlePuffTemplate = ParticleTemplates.CreatePuff();
        world.ParticleConfettiTemplate = ParticleTemplates.CreateConfetti();
        b.Create("Vibration").AddComponent<VibrationManager>();
        var game = b.Create("Game");
        var manager = game.AddComponent<GameManager>();
        var menu = game.AddComponent<StateProbe>();
        menu.StateName = "MainMenuState";
        var death = game.AddComponent<DeathProbe>();
        var finish = game.AddComponent<StateProbe>();
        finish.StateName = "FinishMenuState";
        manager.states = new AState[] { menu, death, finish };

        _parts = ClimberRig.Build(Vector3.Zero);
        b.Add(_parts.Root);
        b.Add(_parts.Rope);
        var track = b.Create("Track").AddComponent<TrackManager>();
        track.manCharacter = _parts.Man;
        track.characterMovement = _parts.Root.GetComponent<CharacterMovement>();
        track.сharacterTouchControl = _parts.Root.GetComponent<CharacterTouchControl>();
        track.rope = _parts.Rope;
        foreach (var placement in _placements)
        {
            placement(b);
        }
    }

    /// <summary>Stands in for a state of the flow that this wall does not build.</summary>
    internal class StateProbe : AState
    {
        public string StateName = "State";
        public int Entered;
        public long EnteredFrame = -1;

        public override void Enter(AState? from)
        {
            Entered++;
            EnteredFrame = GameTime.FrameCount;
        }

        public override void Exit(AState to)
        {
        }

        public override void Tick()
        {
        }

        public override string GetName() => StateName;
    }

    internal sealed class DeathProbe : StateProbe
    {
        public DeathProbe() => StateName = "DeathMenuState";
    }
}
