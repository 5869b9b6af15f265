using Platform.Scenes;

namespace Platform.UI;

/// <summary>A handler a scene binds to a control that is not a method of a component.</summary>
public interface IUiAction
{
    void Invoke(Component sender);
}

/// <summary>
/// A click (or value-change, or end-of-edit) handler configured in the scene: a component and the name of one of its
/// methods, or an <see cref="IUiAction"/>. Unlike event listeners these are scene data: a clone copies its controls'
/// bindings, and a target component inside the cloned tree is remapped to the clone's copy. The method takes no
/// argument or, for toggles and text fields, the new value (bool or string).
/// An <see cref="IUiAction"/> that is itself a component is remapped the same way; any other action object is shared.
/// </summary>
public struct UiBinding
{
    public Component? Target;

    public string? Method;

    public IUiAction? Action;

    public UiBinding(Component target, string method)
    {
        Target = target;
        Method = method;
        Action = null;
    }

    public UiBinding(IUiAction action)
    {
        Target = null;
        Method = null;
        Action = action;
    }

    internal readonly void Invoke(Component sender, object? argument)
    {
        if (Action is not null)
        {
            Action.Invoke(sender);
            return;
        }

        if (Target is null || Method is null || Target.IsDestroyed)
        {
            return;
        }

        if (!UiMessages.TryInvoke(Target, Method, argument))
        {
            sender.SceneObject.Engine?.Log.Warning($"{sender} has a binding to {Target.GetType().Name}.{Method}, which does not exist");
        }
    }

    public override readonly string ToString() => Action is not null ? Action.ToString() ?? "action" : $"{Target?.GetType().Name}.{Method}";
}

/// <summary>Runs a list of bindings.</summary>
internal static class UiBindings
{
    public static void Invoke(List<UiBinding> bindings, Component sender, object? argument)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            bindings[i].Invoke(sender, argument);
        }
    }
}
