using Platform.Scenes;

namespace Platform.Pooling;

/// <summary>
/// A copy of any template made ahead (while a level loads) and kept inactive, running none of its moments, for one
/// later use that then clones nothing: the use puts the copy where a clone would go and activates it.
/// </summary>
public static class SpareCopies
{
    /// <summary>A spare of <paramref name="template"/> for one later <see cref="Use"/>; null without a template.</summary>
    public static SceneObject? Make(SceneObject? template) => template is null ? null : ParkedCopies.Park(template);

    /// <summary>
    /// Puts <paramref name="spare"/> under <paramref name="parent"/> at the template's local pose and activates it,
    /// as <c>World.Instantiate(template, parent)</c> would; clones the template when the spare is gone or in use,
    /// or there is no live parent. The spare is handed out once: <paramref name="spare"/> is cleared.
    /// </summary>
    public static SceneObject Use(ref SceneObject? spare, SceneObject template, SceneObject? parent)
    {
        var copy = spare;
        spare = null;
        if (!copy.IsAlive() || copy!.IsDestroyPending || copy.ActiveSelf || parent is null || !parent.IsAlive())
        {
            return parent is null ? World.Instantiate(template) : World.Instantiate(template, parent);
        }

        ClonePlacement.PutUnder(copy, template, parent);
        copy.SetActive(true);
        return copy;
    }
}
