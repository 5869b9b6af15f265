using System.Numerics;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>Writes down every contact its object receives.</summary>
internal sealed class ContactJournal : Component
{
    public List<string> Entries = new();
    public List<Vector3> LastContactPoints = new();

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add($"enter {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Entries.Add($"exit {other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Entries.Add($"collide {collision.Collider.Name}");
        LastContactPoints.Clear();
        foreach (var point in collision.ContactPoints)
        {
            LastContactPoints.Add(point);
        }
    }
}

/// <summary>Moves its object at a steady velocity each physics step, as the game moves its climber.</summary>
internal sealed class SteadyMover : Component
{
    public Vector3 Velocity;

    /// <summary>Turn about the world's x axis, in radians per second.</summary>
    public float Spin;

    protected internal override void OnPhysicsStep()
    {
        Transform.Position += Velocity * Engine.Time.FixedDelta;
        if (Spin != 0f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Spin * Engine.Time.FixedDelta) * Transform.Rotation;
        }
    }
}

internal static class PhysicsFixtures
{
    /// <summary>A live object with a box collider of the given size at <paramref name="position"/>.</summary>
    public static BoxCollider Box(GameHost host, string name, Vector3 position, Vector3 size, bool trigger, SceneObject? parent = null)
    {
        var obj = host.Engine.Scenes.CreateObject(name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static ContactJournal Journal(Component on) => on.SceneObject.GetComponent<ContactJournal>() ?? on.SceneObject.AddComponent<ContactJournal>();

    /// <summary>Twist of <paramref name="current"/> away from <paramref name="start"/> about <paramref name="localAxis"/>, in degrees.</summary>
    public static float TwistDegrees(Quaternion start, Quaternion current, Vector3 localAxis)
    {
        var delta = Quaternion.Normalize(Quaternion.Conjugate(start) * current);
        var axis = Vector3.Normalize(localAxis);
        var along = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), axis);
        var angle = 2f * MathF.Atan2(along, delta.W);
        if (angle > MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }
        else if (angle < -MathF.PI)
        {
            angle += 2f * MathF.PI;
        }

        return angle * 180f / MathF.PI;
    }
}
