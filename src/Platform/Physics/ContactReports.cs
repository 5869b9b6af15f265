using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// The contacts found in a physics step, held until the step is over and then delivered to the components of each
/// collider's object and of its body's object: trigger entries and exits, and collision entries with their points.
/// Handlers may disable, destroy or create colliders: each report checks that both sides are still in the world.
/// </summary>
internal sealed class ContactReports
{
    private readonly Engine _engine;
    // Room for a busy step from the start: a list growing in play is garbage in that frame.
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<Vector3> _points = new(64);
    private readonly Collision _collision = new();

    public ContactReports(Engine engine) => _engine = engine;

    public void TriggerEnter(Collider a, Collider b) => _events.Add(new ContactEvent(ContactKind.TriggerEnter, a, b, 0, 0));

    public void TriggerExit(Collider a, Collider b) => _events.Add(new ContactEvent(ContactKind.TriggerExit, a, b, 0, 0));

    /// <summary>A collision entry of <paramref name="a"/> and <paramref name="b"/> touching at <paramref name="points"/> (world space).</summary>
    public void Collision(Collider a, Collider b, ReadOnlySpan<Vector3> points)
    {
        var start = _points.Count;
        foreach (var point in points)
        {
            _points.Add(point);
        }

        _events.Add(new ContactEvent(ContactKind.Collision, a, b, start, points.Length));
    }

    public void Clear()
    {
        _events.Clear();
        _points.Clear();
    }

    /// <summary>Delivers the step's reports in the order they were found, then forgets them.</summary>
    public void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                case ContactKind.TriggerExit:
                    Deliver(e.Kind, e.A, e.B);
                    Deliver(e.Kind, e.B, e.A);
                    break;
                case ContactKind.Collision:
                    if (e.A.IsRegistered && e.B.IsRegistered)
                    {
                        // The list is not added to while reports go out, so the span holds for both sides.
                        var points = CollectionsMarshal.AsSpan(_points).Slice(e.PointStart, e.PointCount);
                        _collision.Set(e.B, points);
                        Deliver(e.Kind, e.A, e.B);
                        _collision.Set(e.A, points);
                        Deliver(e.Kind, e.B, e.A);
                    }

                    break;
            }
        }

        Clear();
    }

    private void Deliver(ContactKind kind, Collider self, Collider other)
    {
        if (!self.IsRegistered || !other.IsRegistered)
        {
            return;
        }

        var own = self.SceneObject;
        DeliverTo(own, kind, other);
        var bodyObject = self.Body?.SceneObject;
        if (bodyObject is not null && bodyObject != own && self.IsRegistered && other.IsRegistered)
        {
            DeliverTo(bodyObject, kind, other);
        }
    }

    private void DeliverTo(SceneObject target, ContactKind kind, Collider other)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActivated || component.IsDestroyed)
            {
                continue;
            }

            if (_engine.Options.RethrowComponentExceptions)
            {
                Call(component, kind, other);
                continue;
            }

            try
            {
                Call(component, kind, other);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{component.GetType().Name}.{NameOf(kind)} on '{target.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private void Call(Component component, ContactKind kind, Collider other)
    {
        switch (kind)
        {
            case ContactKind.TriggerEnter:
                component.OnTriggerEnter(other);
                break;
            case ContactKind.TriggerExit:
                component.OnTriggerExit(other);
                break;
            default:
                component.OnCollisionEnter(_collision);
                break;
        }
    }

    private static string NameOf(ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => nameof(Component.OnTriggerEnter),
        ContactKind.TriggerExit => nameof(Component.OnTriggerExit),
        _ => nameof(Component.OnCollisionEnter),
    };

    private enum ContactKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B, int PointStart, int PointCount);
}
