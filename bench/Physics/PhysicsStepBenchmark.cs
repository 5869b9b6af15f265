using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using static Bench.Physics.PhysicsLevelLayout;
using World = Jitter2.World;

namespace Bench.Physics;

/// <summary>
/// One physics step of a level-sized world (see <see cref="PhysicsLevelLayout"/>), through the engine layer (a whole
/// headless frame with one physics step: moving objects, the package's step, pose write-back, swept trigger tests and
/// contact reports) against the physics package driven by hand on the same bodies and joints (its step and the
/// kinematic velocities only). The ratio is the engine layer's overhead; the allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    private const float Step = 1f / 60f;

    private GameHost _host = null!;
    private World _direct = null!;
    private RigidBody[] _directPeople = null!;
    private RigidBody _directClimber = null!;
    private RigidBody _directPelvis = null!;
    private float _directTime;

    [GlobalSetup]
    public void Setup()
    {
        _host = BuildThroughLayer();
        _direct = BuildDirect();
        // Past the first steps: the ragdoll has settled into its swing and every list has grown.
        for (var i = 0; i < 120; i++)
        {
            OurLayer();
            Direct();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _direct.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 directly")]
    public void Direct()
    {
        _directTime += Step;
        for (var i = 0; i < _directPeople.Length; i++)
        {
            FollowDirect(_directPeople[i], PersonAt(i, _directTime));
        }

        FollowDirect(_directClimber, ClimberAt(_directTime));
        FollowDirect(_directPelvis, PelvisAt(_directTime));
        _direct.Step(Step, false);
    }

    [Benchmark(Description = "through our layer")]
    public void OurLayer() => _host.RunFrame(Step);

    private static void FollowDirect(RigidBody body, Vector3 target)
    {
        var p = body.Position;
        if (MathF.Abs(target.Y - p.Y) > PhysicsWorld.TeleportDistance)
        {
            body.Position = new JVector(target.X, target.Y, target.Z);
            body.Velocity = JVector.Zero;
            return;
        }

        body.Velocity = new JVector((target.X - p.X) / Step, (target.Y - p.Y) / Step, (target.Z - p.Z) / Step);
    }

    private static GameHost BuildThroughLayer()
    {
        var host = new GameHost(new EngineOptions { Seed = 1 });
        var engine = host.Engine;
        engine.Scenes.SetBuildList(new[] { new SceneDefinition("Level", _ => { }) });
        engine.Scenes.LoadNow(0);

        var wall = engine.Scenes.CreateObject("Wall");
        foreach (var rock in Rocks)
        {
            var obj = engine.Scenes.CreateObject("Rock", wall);
            obj.Transform.SetPositionAndRotation(rock.Position, rock.Rotation);
            obj.AddComponent<BoxCollider>().Size = rock.Size;
        }

        for (var i = 0; i < People.Length; i++)
        {
            var person = engine.Scenes.CreateObject("Person");
            person.Transform.Position = PersonAt(i, 0f);
            person.AddComponent<PhysicsBody>().IsKinematic = true;
            person.AddComponent<BoxCollider>().Size = PersonBodySize;
            var catchBox = person.AddComponent<BoxCollider>();
            catchBox.Size = PersonCatchSize;
            catchBox.IsTrigger = true;
            person.AddComponent<PathFollower>().Set(PathFollower.Path.Person, i);
        }

        var climber = engine.Scenes.CreateObject("Climber");
        climber.Transform.Position = ClimberAt(0f);
        climber.AddComponent<PhysicsBody>().IsKinematic = true;
        var catchVolume = engine.Scenes.CreateObject("CatchVolume", climber);
        var volume = catchVolume.AddComponent<BoxCollider>();
        volume.Size = CatchVolumeSize;
        volume.IsTrigger = true;
        catchVolume.AddComponent<ContactCounter>();
        climber.AddComponent<PathFollower>().Set(PathFollower.Path.Climber, 0);

        var limbs = new SceneObject[Ragdoll.Length];
        var pelvisAt = PelvisAt(0f);
        for (var i = 0; i < Ragdoll.Length; i++)
        {
            var limb = Ragdoll[i];
            var obj = engine.Scenes.CreateObject(limb.Name, limb.Parent < 0 ? null : limbs[limb.Parent]);
            obj.Transform.Position = pelvisAt + limb.Offset;
            limbs[i] = obj;
            obj.AddComponent<BoxCollider>().Size = limb.Size;
            var body = obj.AddComponent<PhysicsBody>();
            body.Mass = 2f;
            if (limb.Parent < 0)
            {
                body.IsKinematic = true;
                obj.AddComponent<PathFollower>().Set(PathFollower.Path.Pelvis, 0);
                continue;
            }

            var joint = obj.AddComponent<CharacterJoint>();
            joint.ConnectedBody = limbs[limb.Parent].GetComponent<PhysicsBody>();
            joint.Anchor = (Ragdoll[limb.Parent].Offset - limb.Offset) * 0.5f;
            joint.Axis = limb.TwistAxis;
            joint.SwingAxis = MathF.Abs(limb.TwistAxis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        }

        return host;
    }

    private World BuildDirect()
    {
        var world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        foreach (var rock in Rocks)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(rock.Size.X, rock.Size.Y, rock.Size.Z), JVector.Zero), MassInertiaUpdateMode.Preserve);
            body.Position = J(rock.Position);
            body.Orientation = new JQuaternion(rock.Rotation.X, rock.Rotation.Y, rock.Rotation.Z, rock.Rotation.W);
            body.MotionType = MotionType.Static;
        }

        _directPeople = new RigidBody[People.Length];
        for (var i = 0; i < People.Length; i++)
        {
            var person = world.CreateRigidBody();
            person.AddShape(new TransformedShape(new BoxShape(J(PersonBodySize)), JVector.Zero), MassInertiaUpdateMode.Preserve);
            person.Position = J(PersonAt(i, 0f));
            person.MotionType = MotionType.Kinematic;
            person.DeactivationTime = TimeSpan.MaxValue;
            _directPeople[i] = person;
        }

        _directClimber = world.CreateRigidBody();
        _directClimber.Position = J(ClimberAt(0f));
        _directClimber.MotionType = MotionType.Kinematic;
        _directClimber.DeactivationTime = TimeSpan.MaxValue;

        var limbs = new RigidBody[Ragdoll.Length];
        var pelvisAt = PelvisAt(0f);
        for (var i = 0; i < Ragdoll.Length; i++)
        {
            var limb = Ragdoll[i];
            var body = world.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(J(limb.Size)), JVector.Zero), MassInertiaUpdateMode.Preserve);
            body.Position = J(pelvisAt + limb.Offset);
            body.SetMassInertia(2f);
            body.Damping = (0f, body.Damping.angular);
            limbs[i] = body;
            if (limb.Parent < 0)
            {
                body.MotionType = MotionType.Kinematic;
                body.DeactivationTime = TimeSpan.MaxValue;
                continue;
            }

            var parent = limbs[limb.Parent];
            var anchor = pelvisAt + (Ragdoll[limb.Parent].Offset + limb.Offset) * 0.5f;
            var axis = J(limb.TwistAxis);
            var swing = MathF.Abs(limb.TwistAxis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var reference = J(Vector3.Normalize(Vector3.Cross(swing, limb.TwistAxis)));
            world.CreateConstraint<BallSocket>(parent, body).Initialize(J(anchor));
            world.CreateConstraint<TwistAngle>(parent, body).Initialize(axis, axis, AngularLimit.FromDegree(-20f, 70f));
            world.CreateConstraint<EllipticalConeLimit>(parent, body).Initialize(axis, reference, AngularLimit.FromDegree(0f, 40f), AngularLimit.FromDegree(0f, 40f));
        }

        _directPelvis = limbs[0];
        world.BroadPhaseFilter = new JointFilter(limbs);
        return world;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Moves its object along one of the layout's paths each physics step, as the game moves its climber and people.</summary>
    private sealed class PathFollower : Component
    {
        private Path _path;
        private int _index;
        private float _time;

        public enum Path
        {
            Person,
            Climber,
            Pelvis,
        }

        public void Set(Path path, int index)
        {
            _path = path;
            _index = index;
        }

        protected override void OnPhysicsStep()
        {
            _time += Step;
            Transform.Position = _path switch
            {
                Path.Person => PersonAt(_index, _time),
                Path.Climber => ClimberAt(_time),
                _ => PelvisAt(_time),
            };
        }
    }

    /// <summary>Takes the catch volume's reports, as the game's contact classification would.</summary>
    private sealed class ContactCounter : Component
    {
        public int Entries;

        protected override void OnTriggerEnter(Collider other) => Entries++;

        protected override void OnTriggerExit(Collider other) => Entries--;
    }

    /// <summary>Joined limbs do not collide, as in the engine layer.</summary>
    private sealed class JointFilter(RigidBody[] ragdoll) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b &&
                Array.IndexOf(ragdoll, a.RigidBody) >= 0 && Array.IndexOf(ragdoll, b.RigidBody) >= 0)
            {
                return false;
            }

            return true;
        }
    }
}
