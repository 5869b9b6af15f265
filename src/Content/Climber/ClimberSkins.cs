using Content.Characters;
using Platform.Rendering;

namespace Content.Climber;

/// <summary>
/// The climber's skins: each a body colour and a shorts colour, some without hair or shorts, some with a hat or a
/// backpack. The skin bar unlocks them in this order; after the last one the bar stays full.
/// </summary>
public static class ClimberSkins
{
    private sealed record Skin(string Name, Color Body, Color? Shorts, bool HideHair, Headwear Hat, Color HatColor, bool Backpack);

    private static readonly Skin[] All =
    {
        new("Classic", Palette.SkinWarm, Palette.Tomato, false, Headwear.None, Palette.Tomato, false),
        new("Surfer", Palette.SkinTan, Color.ParseHex("#2EC4B6"), false, Headwear.Cap, Color.ParseHex("#FFD23F"), false),
        new("Mountaineer", Palette.SkinLight, Color.ParseHex("#3A86FF"), true, Headwear.Helmet, Color.ParseHex("#FF5D8F"), true),
        new("Ranger", Palette.SkinDeep, Color.ParseHex("#20BF6B"), false, Headwear.SunHat, Color.ParseHex("#C9A66B"), true),
        new("Diver", Color.ParseHex("#7FD1FF"), null, true, Headwear.Beanie, Color.ParseHex("#1B2A49"), false),
        new("Golden", Color.ParseHex("#FFC83D"), Color.ParseHex("#8E44AD"), false, Headwear.HardHat, Color.ParseHex("#FF9F1C"), false),
    };

    /// <summary>The red a climber turns when its rope is full: the same alarm red as the overload bubble.</summary>
    public static readonly Color OverloadWarning = Color.ParseHex("#FF5A4E");

    // How far toward the warning a half-full rope has warmed a skin. The skin tones sit close together, so
    // beyond about a fifth of the way the pale skin starts to look like the classic one.
    private const float HalfLoadWarmth = 0.2f;

    public static int Count => All.Length;

    /// <summary>
    /// The load tints, one per skin in skin order: each starts at the skin's own body colour, warms gently while the
    /// rope fills, and reaches <see cref="OverloadWarning"/> when the rope is full.
    /// </summary>
    public static List<Gradient> LoadGradients()
    {
        var gradients = new List<Gradient>(All.Length);
        foreach (var skin in All)
        {
            gradients.Add(new Gradient(
                (0f, skin.Body),
                (0.5f, Color.Lerp(skin.Body, OverloadWarning, HalfLoadWarmth)),
                (1f, OverloadWarning)));
        }

        return gradients;
    }

    /// <summary>
    /// A model of skin <paramref name="index"/>, for the showcase that presents it. It never falls, so it has no
    /// ragdoll: its bodies would only join the physics world in the frame the finish screen shows it.
    /// </summary>
    public static SceneObject ShowcaseModel(int index)
    {
        var skin = All[index];
        return ClimberModel.Build(ClimberModel.DefaultLook with
        {
            Skin = skin.Body,
            Trousers = skin.Shorts ?? skin.Body,
            Hair = skin.HideHair ? HairStyle.None : HairStyle.Short,
            Headwear = skin.Hat,
            HeadwearColor = skin.HatColor,
            Backpack = skin.Backpack,
        }, ragdoll: false);
    }

    /// <summary>The skin records the climber's skin loader applies, with extras hung under the climber's own parts.</summary>
    public static List<SkinLoader.SkinDefinition> Definitions(ClimberBody body)
    {
        var definitions = new List<SkinLoader.SkinDefinition>();
        for (var i = 0; i < All.Length; i++)
        {
            var skin = All[i];
            var extras = new List<SkinLoader.SkinAttachemnt>();
            if (skin.Hat != Headwear.None && body.headAttachment is not null)
            {
                extras.Add(new SkinLoader.SkinAttachemnt
                {
                    ExtraAttachement = Extra("Hat " + skin.Name, Meshes.Cylinder(0.2f, 0.12f, 14, "SkinHat"), skin.HatColor),
                    AttachementParent = body.headAttachment,
                    AttachementPos = new Vector3(0f, 0.05f, 0f),
                    AttachementRot = Vector3.Zero,
                    AttachementScale = Vector3.One,
                });
            }

            if (skin.Backpack && body.backAttachment is not null)
            {
                extras.Add(new SkinLoader.SkinAttachemnt
                {
                    ExtraAttachement = Extra("Backpack " + skin.Name, Meshes.RoundedBox(new Vector3(0.34f, 0.4f, 0.18f), 0.06f, 2, "SkinBackpack"), skin.HatColor),
                    AttachementParent = body.backAttachment,
                    AttachementPos = Vector3.Zero,
                    AttachementRot = Vector3.Zero,
                    AttachementScale = Vector3.One,
                });
            }

            definitions.Add(new SkinLoader.SkinDefinition
            {
                IsHairHidden = skin.HideHair,
                IsShortsHidden = skin.Shorts is null,
                ShortsMaterial = skin.Shorts is { } shorts ? new Material("Shorts " + skin.Name, shorts) : null,
                BodyMaterial = new Material("Body " + skin.Name, skin.Body),
                SkinAttachemnts = extras,
            });
        }

        return definitions;
    }

    private static SceneObject Extra(string name, Mesh mesh, Color color)
    {
        var extra = new SceneObject(name);
        var renderer = extra.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
        return extra;
    }
}
