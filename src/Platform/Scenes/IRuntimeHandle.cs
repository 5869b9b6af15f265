namespace Platform.Scenes;

/// <summary>
/// Marks handles of running things (routines, tweens). A cloned component's fields of such a type start empty:
/// running routines and tweens are not copied with a clone.
/// </summary>
public interface IRuntimeHandle
{
}

/// <summary>A component field that a clone does not copy; it starts at its type's default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
