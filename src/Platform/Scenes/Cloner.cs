using System.Collections;
using System.Numerics;
using System.Reflection;
using Platform.Mathematics;

namespace Platform.Scenes;

/// <summary>
/// Deep-copies an object tree. Components are fresh instances carrying the original's fields; references into the
/// cloned tree are remapped to the clone's parts, references outside it are kept, lists, arrays and dictionaries
/// are copied, and event listeners, running routines and tweens are not.
/// </summary>
internal sealed class Cloner
{
    private readonly Dictionary<Type, FieldPlan[]> _plans = new();
    private readonly Dictionary<Type, bool> _plainStructs = new();

    public SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(original, map, pairs);
        foreach (var (source, copy) in pairs)
        {
            map[source] = copy;
        }

        foreach (var (_, copy) in pairs)
        {
            FixFields(copy, map);
        }

        return root;
    }

    /// <summary>
    /// Makes and drops one copy of each top-level object that a component of <paramref name="roots"/> refers to (an
    /// effect to play, a piece to spawn). The first copy of a kind of component reads its fields by reflection, which
    /// costs milliseconds the first time; rehearsed ahead, the copies made in a frame find that done. The copies are
    /// templates, never made live, and nothing else is touched.
    /// </summary>
    public void Rehearse(IReadOnlyList<SceneObject> roots)
    {
        var rehearsed = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots)
        {
            RehearseReferencesOf(root, rehearsed);
        }
    }

    private void RehearseReferencesOf(SceneObject obj, HashSet<SceneObject> rehearsed)
    {
        foreach (var component in obj.Components)
        {
            foreach (var plan in PlanFor(component.GetType()))
            {
                if (!plan.Reset && plan.Field.GetValue(component) is SceneObject { IsTemplate: true } target
                    && target.Transform.Parent is null && rehearsed.Add(target))
                {
                    Clone(target);
                }
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            RehearseReferencesOf(child.SceneObject, rehearsed);
        }
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.CopyLocalPoseFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = component.CloneShallow();
            clone.ResetEngineState();
            copy.Attach(clone);
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CloneTree(child.SceneObject, map, pairs);
            childCopy.Transform.AttachTo(copy.Transform, keepWorld: false);
        }

        return copy;
    }

    private void FixFields(object target, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(target.GetType()))
        {
            var field = plan.Field;
            if (plan.Reset)
            {
                field.SetValue(target, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
                continue;
            }

            var value = field.GetValue(target);
            if (value is not null)
            {
                field.SetValue(target, MapValue(value, map));
            }
        }
    }

    private object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Delegate:
            case IRuntimeHandle when !value.GetType().IsValueType:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                return MapArray(array, map);
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            if (value is IRuntimeHandle)
            {
                return Activator.CreateInstance(type);
            }

            if (IsPlain(type) || IsPlainStruct(type))
            {
                return value;
            }

            // A struct holding references: fix a boxed copy.
            var boxed = RuntimeHelpers.GetUninitializedCopy(value);
            FixFields(boxed, map);
            return boxed;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Queue<>))
            {
                // A set keeps its comparer (a case-insensitive set of names stays one).
                var copy = definition == typeof(HashSet<>)
                    ? (IEnumerable)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!
                    : (IEnumerable)Activator.CreateInstance(type)!;
                var add = type.GetMethod(definition == typeof(Queue<>) ? "Enqueue" : "Add")!;
                foreach (var item in (IEnumerable)value)
                {
                    add.Invoke(copy, new[] { MapValue(item, map) });
                }

                return copy;
            }

            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, source.Count, comparer)!;
                foreach (DictionaryEntry entry in source)
                {
                    copy[MapValue(entry.Key, map)!] = MapValue(entry.Value, map);
                }

                return copy;
            }
        }

        return value;
    }

    private Array MapArray(Array array, Dictionary<object, object> map)
    {
        var elementType = array.GetType().GetElementType()!;
        if (IsPlain(elementType) || IsPlainStruct(elementType) || array.Rank != 1)
        {
            // Grids (rank above one) are copied as they stand; component fields keep references in flat arrays.
            return (Array)array.Clone();
        }

        var copy = Array.CreateInstance(elementType, array.Length);
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(MapValue(array.GetValue(i), map), i);
        }

        return copy;
    }

    private FieldPlan[] PlanFor(Type type)
    {
        if (_plans.TryGetValue(type, out var plan))
        {
            return plan;
        }

        var fields = new List<FieldPlan>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var reset = field.IsDefined(typeof(NotClonedAttribute)) || typeof(IRuntimeHandle).IsAssignableFrom(field.FieldType);
                if (reset || !(IsPlain(field.FieldType) || IsPlainStruct(field.FieldType)))
                {
                    fields.Add(new FieldPlan(field, reset));
                }
            }
        }

        plan = fields.ToArray();
        _plans[type] = plan;
        return plan;
    }

    /// <summary>A struct whose fields, all the way down, hold no reference and no runtime handle.</summary>
    private bool IsPlainStruct(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum)
        {
            return false;
        }

        if (_plainStructs.TryGetValue(type, out var plain))
        {
            return plain;
        }

        _plainStructs[type] = false; // a struct cannot contain itself; this only guards odd generic shapes
        plain = !typeof(IRuntimeHandle).IsAssignableFrom(type);
        if (plain)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!IsPlain(field.FieldType) && !IsPlainStruct(field.FieldType))
                {
                    plain = false;
                    break;
                }
            }
        }

        _plainStructs[type] = plain;
        return plain;
    }

    private readonly record struct FieldPlan(FieldInfo Field, bool Reset);

    /// <summary>Types whose values never hold references that a clone must fix.</summary>
    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) ||
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ||
        type == typeof(Matrix4x4) || type == typeof(Color) || type == typeof(DateTime) || type == typeof(TimeSpan) ||
        (Nullable.GetUnderlyingType(type) is { } inner && IsPlain(inner));

    private static class RuntimeHelpers
    {
        // Boxing an already boxed struct again gives a distinct copy to mutate through reflection.
        public static object GetUninitializedCopy(object boxedStruct)
        {
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(boxedStruct.GetType());
            foreach (var field in boxedStruct.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                field.SetValue(copy, field.GetValue(boxedStruct));
            }

            return copy;
        }
    }
}
