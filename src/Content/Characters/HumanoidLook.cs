/*
 * Appearance data for the humanoid models: a look holds choices only, and HumanoidBuilder.Build
 * turns them into bones, meshes and materials. The build selects a row of size factors, the
 * colours become part materials, and the hair, headwear and flag values decide which parts are
 * added. Looks start from defaults drawn from the palette, so an initializer such as those in
 * PeopleModels names only what differs.
 */
namespace Content.Characters;

/// <summary>Body proportions of a humanoid.</summary>
public enum BodyBuild
{
    /// <summary>
    /// Falls to the default arm of Proportions.Of, where every factor is 1; a new value without its
    /// own arm there would also get these proportions.
    /// </summary>
    Regular,
    Slim,
    Stocky,
    Tall,
    /// <summary>
    /// Height shrinks more than the head grows: the pelvis sits at 0.92 × 0.68 ≈ 0.63, while the
    /// head radius is 0.158 × 1.12 ≈ 0.177.
    /// </summary>
    Child,
}

public enum HairStyle
{
    None,
    Short,
    Spiky,
    Long,
    Ponytail,
    Bun,
    Curly,
}

public enum Headwear
{
    None,
    Cap,
    Beanie,
    Helmet,
    SunHat,
    HardHat,
}

/// <summary>What a humanoid looks like: build, colours, hair and extras. Immutable; one per model.</summary>
public sealed record HumanoidLook
{
    public BodyBuild Build { get; init; } = BodyBuild.Regular;

    public Color Skin { get; init; } = Palette.SkinLight;

    public Color Shirt { get; init; } = Palette.Sky;

    /// <summary>
    /// Colours the hips and thighs even when Shorts is set; only the calves then switch to Skin.
    /// </summary>
    public Color Trousers { get; init; } = Palette.Denim;

    public Color Shoes { get; init; } = Palette.Charcoal;

    /// <summary>Sleeves down to the wrists; otherwise the forearms are bare.</summary>
    public bool LongSleeves { get; init; }

    /// <summary>Shorts show bare calves; otherwise the trousers reach the shoes.</summary>
    public bool Shorts { get; init; }

    /// <summary>
    /// Defaults to Short although the enum's zero value is None, so a bald look must set None
    /// explicitly.
    /// </summary>
    public HairStyle Hair { get; init; } = HairStyle.Short;

    /// <summary>
    /// Also colours the eyebrows, so it matters even when Hair is None.
    /// </summary>
    public Color HairColor { get; init; } = Palette.HairBrown;

    public Headwear Headwear { get; init; }

    public Color HeadwearColor { get; init; } = Palette.Tomato;

    public bool Glasses { get; init; }

    /// <summary>
    /// Sized from the torso: a Regular build gives 0.37 × 0.8 ≈ 0.30 wide and 0.5 × 0.72 = 0.36
    /// high.
    /// </summary>
    public bool Backpack { get; init; }

    public Color BackpackColor { get; init; } = Palette.Orange;
}

/// <summary>The bright, friendly colours the characters are dressed in.</summary>
public static class Palette
{
    public static readonly Color SkinLight = Color.ParseHex("#F6C9A6");
    public static readonly Color SkinWarm = Color.ParseHex("#E3A27A");
    public static readonly Color SkinTan = Color.ParseHex("#C68558");
    public static readonly Color SkinDeep = Color.ParseHex("#8D5638");
    public static readonly Color SkinDark = Color.ParseHex("#5E3A26");

    public static readonly Color HairBlack = Color.ParseHex("#2A2226");
    public static readonly Color HairBrown = Color.ParseHex("#6B4226");
    public static readonly Color HairBlond = Color.ParseHex("#F2C75C");
    public static readonly Color HairGinger = Color.ParseHex("#D9692B");
    public static readonly Color HairGrey = Color.ParseHex("#9E9A96");

    public static readonly Color Tomato = Color.ParseHex("#F0513F");
    public static readonly Color Orange = Color.ParseHex("#FF9F1C");
    public static readonly Color Sun = Color.ParseHex("#FFD23F");
    public static readonly Color Lime = Color.ParseHex("#8AD63F");
    public static readonly Color Mint = Color.ParseHex("#3FD6A4");
    public static readonly Color Teal = Color.ParseHex("#1FA7B5");
    public static readonly Color Sky = Color.ParseHex("#4FB3F6");
    public static readonly Color Royal = Color.ParseHex("#3D5AFE");
    public static readonly Color Violet = Color.ParseHex("#8E5CF0");
    public static readonly Color Pink = Color.ParseHex("#FF6FB1");
    public static readonly Color White = Color.ParseHex("#F7F5F0");
    public static readonly Color Khaki = Color.ParseHex("#C8B47E");
    public static readonly Color Olive = Color.ParseHex("#6E7F3A");
    public static readonly Color Denim = Color.ParseHex("#3B5B92");
    public static readonly Color Navy = Color.ParseHex("#24325E");
    public static readonly Color Charcoal = Color.ParseHex("#33363D");
    public static readonly Color Brown = Color.ParseHex("#7A4E2D");
    /// <summary>
    /// Used for eyes and glasses whatever the look, so changing it alters every face.
    /// </summary>
    public static readonly Color Ink = Color.ParseHex("#1B1B22");
}
