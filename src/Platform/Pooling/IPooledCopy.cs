using Platform.Scenes;

namespace Platform.Pooling;

/// <summary>
/// A copy of a template that a <see cref="TemplatePool{TCopy}"/> keeps for reuse, and what the pool must know
/// about its kind: which templates can be pooled at all, and how a kept copy is told finished, brought up to date
/// with its template and played again.
/// </summary>
public interface IPooledCopy<TSelf> where TSelf : class, IPooledCopy<TSelf>
{
    /// <summary>
    /// Whether copies of <paramref name="template"/> can pass for fresh clones once reused; a template that cannot
    /// is cloned every time.
    /// </summary>
    static abstract bool CanPool(SceneObject template);

    /// <summary>Takes <paramref name="copy"/>, a clone of <paramref name="template"/>, into the pool's keeping.</summary>
    static abstract TSelf Adopt(SceneObject template, SceneObject copy);

    /// <summary>The copy's root object.</summary>
    SceneObject Root { get; }

    /// <summary>Done with its last play: it may be taken again where it is.</summary>
    bool IsFinished { get; }

    /// <summary>
    /// Gives the copy its template's settings as they are now, as a clone made now would have them; false when the
    /// template's tree no longer matches the copy's (the pool then drops the copy).
    /// </summary>
    bool Refresh();

    /// <summary>Plays a finished copy again in place, as activating a fresh clone would start it.</summary>
    void Restart();
}
