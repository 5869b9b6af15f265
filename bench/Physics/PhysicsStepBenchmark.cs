/*
 * Builds the same crowded wall twice, as scene objects in a GameHost and as bodies in a Jitter2
 * World, and times one step of each. Setup must run before either benchmark method, since it fills
 * the fields they use. On the engine side, PathFollower components move the objects from inside
 * the frame; on the other, Direct works out the same paths itself, steps the world and counts
 * trigger overlaps. Both builders take positions, sizes and joints from PhysicsLevelLayout, so a
 * change to one needs its match in the other for the comparison to hold.
 */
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
/// One physics step of a level-shaped world (see <see cref="PhysicsLevelLayout"/>), through the engine layer (a whole
/// headless frame with one physics step: moving objects, the package's step, pose write-back, swept trigger tests and
/// contact reports) against the physics package driven by hand on the same bodies, shapes and joints: every
/// kinematic body given the velocity that follows its path, the trigger boxes kept out of the solver by a
/// broad-phase filter and looked up in the package's tree after the step, as a plain user of the package would find
/// them. The ratio is the engine layer's overhead; the allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    /// <summary>
    /// Shared by both sides' clocks, by the time step itself and by the velocities in FollowDirect,
    /// which reach their target only if the world is stepped by this same length.
    /// </summary>
    private const float Step = 1f / 60f;

    private readonly List<RigidBody> _directPeople = new();
    /// <summary>
    /// Person and Limb are the arguments LimbAt needs to find the body's place again at each step;
    /// Limb runs from 1, as the person's own body stands for limb 0.
    /// </summary>
    private readonly List<(RigidBody Body, int Person, int Limb)> _directLimbs = new();
    private readonly List<RigidBody> _directPelvises = new();
    /// <summary>
    /// The triggers that move, one per hanging person and one for the climber: 19 with 18 people.
    /// Only these are used as queries; the fixed volumes are found by them.
    /// </summary>
    private readonly List<RigidBodyShape> _directMovingTriggers = new();
    /// <summary>
    /// Holds the fixed volumes as well as the moving triggers, because the broad-phase filter must
    /// keep both kinds from the solver.
    /// </summary>
    private readonly HashSet<RigidBodyShape> _directTriggers = new();
    /// <summary>
    /// Reused by each query, so that the lookup does not add a new list per trigger to the
    /// allocation figure.
    /// </summary>
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _found = new();
    private GameHost _host = null!;
    private World _direct = null!;
    private RigidBody _directClimber = null!;
    private float _directTime;

    /// <summary>Trigger overlaps the direct side found in its last step (kept so the lookup is not optimised away).</summary>
    public int DirectTriggerOverlaps { get; private set; }

    /// <summary>
    /// Whether the direct side's table of candidate pairs starts at our layer's size instead of the package's own
    /// (set before <see cref="Setup"/>): the package walks every slot each step, so this shows our layer's own cost
    /// apart from the table size it chooses.
    /// </summary>
    public bool DirectWithOurPairTable { get; set; }

    /// <summary>
    /// Runs both sides for 120 steps, two simulated seconds, before anything is measured. Each side
    /// keeps its own clock from zero, so equal step counts leave both at the same point of their
    /// paths.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = BuildThroughLayer();
        _direct = BuildDirect();
        // Past the first steps: the ragdolls have settled into their swing and every list has grown.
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
        // Time moves on before the targets are worked out, so each velocity aims at where the body
        // should be when this step ends. PathFollower advances its clock in the same order.
        _directTime += Step;
        for (var i = 0; i < _directPeople.Count; i++)
        {
            FollowDirect(_directPeople[i], PersonAt(i, _directTime));
        }

        foreach (var (body, person, limb) in _directLimbs)
        {
            FollowDirect(body, LimbAt(person, limb, _directTime));
        }

        FollowDirect(_directClimber, ClimberAt(_directTime));
        for (var i = 0; i < _directPelvises.Count; i++)
        {
            FollowDirect(_directPelvises[i], PelvisAt(i, _directTime));
        }

        // The false turns off the package's multithreading, so the step's work and its allocations
        // stay on the calling thread.
        _direct.Step(Step, false);
        DirectTriggerOverlaps = FindDirectTriggers();
    }

    /// <summary>
    /// Runs one whole host frame. The paths are followed by the PathFollower components during it,
    /// so no targets are set here.
    /// </summary>
    [Benchmark(Description = "through our layer")]
    public void OurLayer() => _host.RunFrame(Step);

    /// <summary>
    /// Compares bounding boxes only, with no exact shape test. Two moving triggers that overlap
    /// count twice, once from each one's query.
    /// </summary>
    private int FindDirectTriggers()
    {
        var overlaps = 0;
        foreach (var trigger in _directMovingTriggers)
        {
            // The query adds to the list it is given, so hits of the previous trigger would be
            // counted again without this.
            _found.Clear();
            var box = trigger.WorldBoundingBox;
            _direct.DynamicTree.Query(_found, in box);
            foreach (var proxy in _found)
            {
                // A trigger's own box is in the tree too, and a person's solid box shares the body
                // with the catch trigger; comparing bodies leaves both out.
                if (proxy is RigidBodyShape other && other.RigidBody != trigger.RigidBody)
                {
                    overlaps++;
                }
            }
        }

        return overlaps;
    }

    /// <summary>
    /// Gives a kinematic body the velocity that covers the distance to its target in one step. The
    /// climber rises 0.1 in 1/60 s, which gives 0.1 / (1/60) = 6, its climbing speed.
    /// </summary>
    private static void FollowDirect(RigidBody body, Vector3 target)
    {
        var p = body.Position;
        // Height alone is tested because the jump to catch is the climber's return from near 150
        // to the foot of the wall, every 25 s. As a velocity that would be about -9000, so the
        // body is placed directly and left at rest for the step.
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
        // An empty scene is enough: its loader does nothing, and the objects are created by hand
        // once it is loaded.
        engine.Scenes.SetBuildList(new[] { new SceneDefinition("Level", _ => { }) });
        engine.Scenes.LoadNow(0);

        var wall = engine.Scenes.CreateObject("Wall");
        // Rocks and volumes get a collider but no PhysicsBody, the counterpart of the static
        // bodies on the direct side.
        foreach (var (boxes, trigger) in new[] { (Rocks, false), (Volumes, true) })
        {
            foreach (var rock in boxes)
            {
                var obj = engine.Scenes.CreateObject(trigger ? "Volume" : "Rock", wall);
                obj.Transform.SetPositionAndRotation(rock.Position, rock.Rotation);
                var box = obj.AddComponent<BoxCollider>();
                box.Size = rock.Size;
                box.IsTrigger = trigger;
            }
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
            var limbs = new SceneObject[Ragdoll.Length];
            // The person takes slot 0, the pelvis's place in Ragdoll, so limbs whose parent index
            // is 0 are joined to the person's own body.
            limbs[0] = person;
            for (var k = 1; k < Ragdoll.Length; k++)
            {
                // Limbs without colliders, as a hanging person's are until the ragdoll takes over.
                var limb = engine.Scenes.CreateObject(Ragdoll[k].Name, person);
                limb.Transform.Position = LimbAt(i, k, 0f);
                limb.AddComponent<PhysicsBody>().IsKinematic = true;
                limbs[k] = limb;
                // Relies on the order of Ragdoll: a parent comes before its limbs, so its slot is
                // already filled and its PhysicsBody already added.
                Joint(limb, limbs[Ragdoll[k].Parent], k);
            }

            person.AddComponent<PathFollower>().Set(PathFollower.Path.Person, i, limbs);
        }

        var climber = engine.Scenes.CreateObject("Climber");
        climber.Transform.Position = ClimberAt(0f);
        climber.AddComponent<PhysicsBody>().IsKinematic = true;
        // A child of the climber, so it rises with it without a body or a path of its own.
        var catchVolume = engine.Scenes.CreateObject("CatchVolume", climber);
        var volume = catchVolume.AddComponent<BoxCollider>();
        volume.Size = CatchVolumeSize;
        volume.IsTrigger = true;
        catchVolume.AddComponent<ContactCounter>();
        climber.AddComponent<PathFollower>().Set(PathFollower.Path.Climber, 0, null);

        for (var r = 0; r < RopePeopleCount; r++)
        {
            var limbs = new SceneObject[Ragdoll.Length];
            var pelvisAt = PelvisAt(r, 0f);
            for (var i = 0; i < Ragdoll.Length; i++)
            {
                var limb = Ragdoll[i];
                var obj = engine.Scenes.CreateObject(limb.Name, limb.Parent < 0 ? null : limbs[limb.Parent]);
                obj.Transform.Position = pelvisAt + limb.Offset;
                limbs[i] = obj;
                obj.AddComponent<BoxCollider>().Size = limb.Size;
                var body = obj.AddComponent<PhysicsBody>();
                body.Mass = 2f;
                // Only the pelvis has no parent. It is driven along its path and needs no joint;
                // the other ten limbs stay dynamic and hang from it.
                if (limb.Parent < 0)
                {
                    body.IsKinematic = true;
                    obj.AddComponent<PathFollower>().Set(PathFollower.Path.Pelvis, r, null);
                    continue;
                }

                Joint(obj, limbs[limb.Parent], i);
            }
        }

        return host;
    }

    private static void Joint(SceneObject limb, SceneObject parent, int index)
    {
        var joint = limb.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent.GetComponent<PhysicsBody>();
        // The point halfway to the parent, measured from the limb. For LForearm: (-0.36 - -0.68) *
        // 0.5 = 0.16 along X, which puts the joint at -0.52 from the pelvis.
        joint.Anchor = (Ragdoll[Ragdoll[index].Parent].Offset - Ragdoll[index].Offset) * 0.5f;
        joint.Axis = Ragdoll[index].TwistAxis;
        // The swing axis must be square to the twist axis: limbs that twist about Y swing about X,
        // and the arms, which twist about X, swing about Y.
        joint.SwingAxis = MathF.Abs(Ragdoll[index].TwistAxis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
    }

    private World BuildDirect()
    {
        var world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        if (DirectWithOurPairTable)
        {
            // Done while the world is still empty, before any shape can produce a candidate pair.
            Platform.Physics.CandidatePairTable.Shrink(world);
        }

        foreach (var (boxes, trigger) in new[] { (Rocks, false), (Volumes, true) })
        {
            foreach (var rock in boxes)
            {
                var body = world.CreateRigidBody();
                var shape = new TransformedShape(new BoxShape(rock.Size.X, rock.Size.Y, rock.Size.Z), JVector.Zero);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.Position = J(rock.Position);
                body.Orientation = new JQuaternion(rock.Rotation.X, rock.Rotation.Y, rock.Rotation.Z, rock.Rotation.W);
                body.MotionType = MotionType.Static;
                if (trigger)
                {
                    _directTriggers.Add(shape);
                }
            }
        }

        // Takes the rope people only. The hanging people's limbs have no shapes here, so they
        // produce no pairs to filter.
        var jointed = new List<RigidBody[]>();
        for (var i = 0; i < People.Length; i++)
        {
            var person = Kinematic(world, PersonAt(i, 0f));
            person.AddShape(new TransformedShape(new BoxShape(J(PersonBodySize)), JVector.Zero), MassInertiaUpdateMode.Preserve);
            var catchBox = new TransformedShape(new BoxShape(J(PersonCatchSize)), JVector.Zero);
            person.AddShape(catchBox, MassInertiaUpdateMode.Preserve);
            _directTriggers.Add(catchBox);
            _directMovingTriggers.Add(catchBox);
            _directPeople.Add(person);
            var limbs = new RigidBody[Ragdoll.Length];
            limbs[0] = person;
            for (var k = 1; k < Ragdoll.Length; k++)
            {
                limbs[k] = Kinematic(world, LimbAt(i, k, 0f));
                _directLimbs.Add((limbs[k], i, k));
                // The anchor is a world position here, so the limb's place is added to the
                // half-way offset that Joint uses alone.
                Constrain(world, limbs[Ragdoll[k].Parent], limbs[k], k, LimbAt(i, k, 0f) + (Ragdoll[Ragdoll[k].Parent].Offset - Ragdoll[k].Offset) * 0.5f);
            }
        }

        _directClimber = Kinematic(world, ClimberAt(0f));
        var climberCatch = new TransformedShape(new BoxShape(J(CatchVolumeSize)), JVector.Zero);
        _directClimber.AddShape(climberCatch, MassInertiaUpdateMode.Preserve);
        _directTriggers.Add(climberCatch);
        _directMovingTriggers.Add(climberCatch);

        for (var r = 0; r < RopePeopleCount; r++)
        {
            var limbs = new RigidBody[Ragdoll.Length];
            var pelvisAt = PelvisAt(r, 0f);
            for (var i = 0; i < Ragdoll.Length; i++)
            {
                var limb = Ragdoll[i];
                var body = world.CreateRigidBody();
                body.AddShape(new TransformedShape(new BoxShape(J(limb.Size)), JVector.Zero), MassInertiaUpdateMode.Preserve);
                body.Position = J(pelvisAt + limb.Offset);
                // Set after the shape is attached with Preserve, which leaves the mass alone; the
                // value matches Mass on the engine side.
                body.SetMassInertia(2f);
                // Switches off linear damping and keeps the package's angular value.
                body.Damping = (0f, body.Damping.angular);
                limbs[i] = body;
                if (limb.Parent < 0)
                {
                    body.MotionType = MotionType.Kinematic;
                    body.DeactivationTime = TimeSpan.MaxValue;
                    _directPelvises.Add(body);
                    continue;
                }

                // The midpoint of parent and limb, the same point as in Joint: for LForearm,
                // (-0.36 + -0.68) * 0.5 = -0.52 along X from the pelvis.
                Constrain(world, limbs[limb.Parent], body, i, pelvisAt + (Ragdoll[limb.Parent].Offset + limb.Offset) * 0.5f);
            }

            jointed.Add(limbs);
        }

        // The filter keeps references to this set and list, so shapes added to them later would be
        // filtered too.
        world.BroadPhaseFilter = new DirectFilter(_directTriggers, jointed);
        return world;
    }

    private static RigidBody Kinematic(World world, Vector3 at)
    {
        var body = world.CreateRigidBody();
        body.Position = J(at);
        body.MotionType = MotionType.Kinematic;
        // Keeps the body from being put to sleep for lack of movement, so it goes on following its
        // path.
        body.DeactivationTime = TimeSpan.MaxValue;
        return body;
    }

    /// <summary>
    /// Three constraints make up one joint: the ball socket holds the two bodies together at the
    /// anchor, the twist limit allows -20 to 70 degrees about the limb's axis, and the cone limits
    /// the swing to 40 degrees. Both bodies get the same axis, so the pose at creation counts as
    /// zero twist.
    /// </summary>
    private static void Constrain(World world, RigidBody parent, RigidBody body, int limb, Vector3 anchor)
    {
        var axis = J(Ragdoll[limb].TwistAxis);
        var swing = MathF.Abs(Ragdoll[limb].TwistAxis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        // Swing and twist axes lie along X and Y in one order or the other, so their cross product
        // points along Z, square to the twist axis as the cone's reference must be.
        var reference = J(Vector3.Normalize(Vector3.Cross(swing, Ragdoll[limb].TwistAxis)));
        world.CreateConstraint<BallSocket>(parent, body).Initialize(J(anchor));
        world.CreateConstraint<TwistAngle>(parent, body).Initialize(axis, axis, AngularLimit.FromDegree(-20f, 70f));
        world.CreateConstraint<EllipticalConeLimit>(parent, body).Initialize(axis, reference, AngularLimit.FromDegree(0f, 40f), AngularLimit.FromDegree(0f, 40f));
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Moves its object (and a hanging person's limbs) along the layout's paths each physics step, as the game moves its climber and people.</summary>
    private sealed class PathFollower : Component
    {
        private Path _path;
        private int _index;
        private float _time;
        /// <summary>
        /// Set for hanging people only; null for the climber and the pelvises, which move a single
        /// object.
        /// </summary>
        private SceneObject[]? _limbs;

        public enum Path
        {
            Person,
            Climber,
            Pelvis,
        }

        public void Set(Path path, int index, SceneObject[]? limbs)
        {
            _path = path;
            _index = index;
            _limbs = limbs;
        }

        protected internal override void OnPhysicsStep()
        {
            _time += Step;
            Transform.Position = _path switch
            {
                Path.Person => PersonAt(_index, _time),
                Path.Climber => ClimberAt(_time),
                _ => PelvisAt(_index, _time),
            };

            if (_limbs is not null)
            {
                // Runs after the person has been moved: the limbs are its children, so moving it
                // later would carry them off their own paths. Slot 0 is the person and is skipped.
                for (var k = 1; k < _limbs.Length; k++)
                {
                    _limbs[k].Transform.Position = LimbAt(_index, k, _time);
                }
            }
        }
    }

    /// <summary>Takes the catch volume's reports, as the game's contact classification would.</summary>
    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Goes up on entry and down on exit, so it stands at the number of colliders now inside
        /// the volume.
        /// </summary>
        public int Entries;

        protected internal override void OnTriggerEnter(Collider other) => Entries++;

        protected internal override void OnTriggerExit(Collider other) => Entries--;
    }

    /// <summary>Trigger boxes stay out of the solver, and the limbs of one ragdoll do not collide, as in the engine layer.</summary>
    private sealed class DirectFilter(HashSet<RigidBodyShape> triggers, List<RigidBody[]> ragdolls) : Jitter2.Collision.IBroadPhaseFilter
    {
        /// <summary>
        /// True lets a pair go on to collision, false drops it. Dropped triggers remain in the
        /// tree, which is how FindDirectTriggers can still find them.
        /// </summary>
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            if (triggers.Contains(a) || triggers.Contains(b))
            {
                return false;
            }

            foreach (var ragdoll in ragdolls)
            {
                // Both bodies must belong to the same ragdoll: limbs of two different rope people
                // still collide, as do limbs and rocks.
                if (Array.IndexOf(ragdoll, a.RigidBody) >= 0 && Array.IndexOf(ragdoll, b.RigidBody) >= 0)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
