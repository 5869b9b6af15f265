using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Named messages: a parameterless method called by name on every component of an object and its descendants,
/// and the method lookups behind scene-bound handlers. Lookups are compiled once per type and name; the cache holds
/// only facts about types, so it is shared by every engine of the process.
/// </summary>
public static class UiMessages
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArgument = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Action<Component, object?>?> OneArgument = new();

    /// <summary>
    /// Calls the parameterless method <paramref name="method"/> (public or not) on every component of
    /// <paramref name="target"/> and of its active descendants that has one. Inactive objects get no message.
    /// Returns how many components received it.
    /// </summary>
    public static int SendMessage(this SceneObject target, string method)
    {
        if (!target.ActiveInHierarchy && !target.IsTemplate)
        {
            return 0;
        }

        return Broadcast(target, method);
    }

    private static int Broadcast(SceneObject obj, string method)
    {
        var count = 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            var action = NoArgument.GetOrAdd((component.GetType(), method), static key => Compile(key.Item1, key.Item2));
            if (action is not null)
            {
                action(component);
                count++;
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                count += Broadcast(child, method);
            }
        }

        return count;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on <paramref name="target"/>: with <paramref name="argument"/> when the type
    /// has a one-parameter overload taking it, else without arguments. False when neither exists.
    /// </summary>
    public static bool TryInvoke(Component target, string method, object? argument = null)
    {
        var type = target.GetType();
        if (argument is not null)
        {
            var withArgument = OneArgument.GetOrAdd((type, method, argument.GetType()), static key => CompileOne(key.Item1, key.Item2, key.Item3));
            if (withArgument is not null)
            {
                withArgument(target, argument);
                return true;
            }
        }

        var plain = NoArgument.GetOrAdd((type, method), static key => Compile(key.Item1, key.Item2));
        if (plain is null)
        {
            return false;
        }

        plain(target);
        return true;
    }

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }

    private static Action<Component>? Compile(Type type, string name)
    {
        var method = Find(type, name, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }

        var p = Expression.Parameter(typeof(Component), "c");
        var call = Expression.Call(Expression.Convert(p, type), method);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    }

    private static Action<Component, object?>? CompileOne(Type type, string name, Type argumentType)
    {
        var method = Find(type, name, new[] { argumentType });
        if (method is null)
        {
            return null;
        }

        var p = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var call = Expression.Call(Expression.Convert(p, type), method, Expression.Convert(a, method.GetParameters()[0].ParameterType));
        return Expression.Lambda<Action<Component, object?>>(call, p, a).Compile();
    }
}
