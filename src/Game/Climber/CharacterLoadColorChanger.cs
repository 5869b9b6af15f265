using Platform.Rendering;
using Platform.Tweening;

namespace Characters;

/// <summary>Tints the climber's body by the rope's load along a per-skin colour gradient.</summary>
public class CharacterLoadColorChanger : Component
{
    private const string HighlightColor = "_HColor";

    public SkinnedMeshRenderer? charRenderer;
    public List<Gradient> colorsToApply = new();
    public Material? mainCharNewMaterial;
    public Color originalColor = Color.White;

    /// <summary>Gives the renderer its own copy of its current material, so tinting never touches a shared one.</summary>
    public void SetMaterial()
    {
        if (charRenderer?.SharedMaterial is not { } current)
        {
            return;
        }

        originalColor = current.MainColor;
        mainCharNewMaterial = new Material(current);
        charRenderer.Material = mainCharNewMaterial;
    }

    public void UpdateCharacterColor(float loadPercentage)
    {
        if (mainCharNewMaterial is null)
        {
            return;
        }

        try
        {
            var color = GetColor(loadPercentage);
            var material = mainCharNewMaterial;
            material.TweenColor(color, 1f);
            material.SetColor(HighlightColor, color);
        }
        catch (Exception)
        {
            // A missing material or gradient leaves the colour as it was.
        }
    }

    public void ResetCharacterColor()
    {
        if (mainCharNewMaterial is null)
        {
            return;
        }

        try
        {
            var material = mainCharNewMaterial;
            material.TweenColor(originalColor, 1f);
            material.SetColor(HighlightColor, GetColor(0f));
        }
        catch (Exception)
        {
            // As above: the tint is decoration and never stops play.
        }
    }

    public Color GetColor(float loadPercentage) => colorsToApply[GetColorId()].Evaluate(loadPercentage);

    public int GetColorId()
    {
        var skin = PlayerData.Instance.SkinNumber;
        return skin < colorsToApply.Count ? skin : colorsToApply.Count - 1;
    }
}
