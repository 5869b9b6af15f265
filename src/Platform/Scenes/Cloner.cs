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
    private readonly Dictionary<Type, FieldInfo[]> _plans = new();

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
        foreach (var field in PlanFor(target.GetType()))
        {
            field.SetValue(target, MapField(field, field.GetValue(target), map));
        }
    }

    private object? MapField(FieldInfo field, object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        if (field.IsDefined(typeof(NotClonedAttribute)) || typeof(IRuntimeHandle).IsAssignableFrom(field.FieldType))
        {
            return field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
        }

        return MapValue(value, map);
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

            if (IsPlain(type))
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
                var copy = (IEnumerable)Activator.CreateInstance(type)!;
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
                var copy = (IDictionary)Activator.CreateInstance(type, new object[] { source.Count })!;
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
        if (IsPlain(elementType))
        {
            return (Array)array.Clone();
        }

        var copy = Array.CreateInstance(elementType, array.Length);
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(MapValue(array.GetValue(i), map), i);
        }

        return copy;
    }

    private FieldInfo[] PlanFor(Type type)
    {
        if (_plans.TryGetValue(type, out var plan))
        {
            return plan;
        }

        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsPlain(field.FieldType) || field.IsDefined(typeof(NotClonedAttribute)))
                {
                    fields.Add(field);
                }
            }
        }

        plan = fields.ToArray();
        _plans[type] = plan;
        return plan;
    }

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
