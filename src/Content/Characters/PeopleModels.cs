using Content.Characters.Animation;

namespace Content.Characters;

/// <summary>
/// The people hanging on the wall: nine models, each with an animator on its root, registered as
/// "Characters/PropMan_1" … "Characters/PropMan_16" under the names the game's model loader uses.
/// </summary>
public static class PeopleModels
{
    public const string Folder = "Characters/";

    /// <summary>The nine looks by model name, each readable apart from the others at a glance.</summary>
    public static readonly IReadOnlyList<(string Name, HumanoidLook Look)> Looks = new (string, HumanoidLook)[]
    {
        // A hiker in an orange cap and a sky-blue tee with a backpack.
        ("PropMan_1", new HumanoidLook
        {
            Skin = Palette.SkinLight, Shirt = Palette.Sky, Trousers = Palette.Khaki, Shoes = Palette.Brown,
            Hair = HairStyle.Short, HairColor = Palette.HairBrown, Headwear = Headwear.Cap, HeadwearColor = Palette.Orange,
            Backpack = true, BackpackColor = Palette.Tomato, Shorts = true,
        }),

        // A tall, slim woman with a blond ponytail in a pink top.
        ("PropMan_6", new HumanoidLook
        {
            Build = BodyBuild.Tall, Skin = Palette.SkinWarm, Shirt = Palette.Pink, Trousers = Palette.Navy, Shoes = Palette.White,
            Hair = HairStyle.Ponytail, HairColor = Palette.HairBlond,
        }),

        // A stocky builder in a yellow hard hat and a lime vest.
        ("PropMan_8", new HumanoidLook
        {
            Build = BodyBuild.Stocky, Skin = Palette.SkinTan, Shirt = Palette.Lime, Trousers = Palette.Denim, Shoes = Palette.Brown,
            Hair = HairStyle.Short, HairColor = Palette.HairBlack, Headwear = Headwear.HardHat, HeadwearColor = Palette.Sun,
            LongSleeves = true,
        }),

        // A child with spiky ginger hair in a red tee and shorts.
        ("PropMan_9", new HumanoidLook
        {
            Build = BodyBuild.Child, Skin = Palette.SkinLight, Shirt = Palette.Tomato, Trousers = Palette.Royal, Shoes = Palette.Sun,
            Hair = HairStyle.Spiky, HairColor = Palette.HairGinger, Shorts = true,
        }),

        // A slim man with glasses and curly black hair in a violet jumper.
        ("PropMan_11", new HumanoidLook
        {
            Build = BodyBuild.Slim, Skin = Palette.SkinDeep, Shirt = Palette.Violet, Trousers = Palette.Charcoal, Shoes = Palette.White,
            Hair = HairStyle.Curly, HairColor = Palette.HairBlack, Glasses = true, LongSleeves = true,
        }),

        // A climber in a red helmet and a teal shirt.
        ("PropMan_12", new HumanoidLook
        {
            Skin = Palette.SkinDark, Shirt = Palette.Teal, Trousers = Palette.Olive, Shoes = Palette.Orange,
            Hair = HairStyle.None, Headwear = Headwear.Helmet, HeadwearColor = Palette.Tomato, Backpack = true, BackpackColor = Palette.Sun,
        }),

        // A woman with long dark hair in a sunny yellow top and a wide straw hat.
        ("PropMan_13", new HumanoidLook
        {
            Skin = Palette.SkinTan, Shirt = Palette.Sun, Trousers = Palette.White, Shoes = Palette.Tomato,
            Hair = HairStyle.Long, HairColor = Palette.HairBrown, Headwear = Headwear.SunHat, HeadwearColor = Palette.Khaki,
        }),

        // A stocky grey-haired grandad with glasses in a mint shirt.
        ("PropMan_14", new HumanoidLook
        {
            Build = BodyBuild.Stocky, Skin = Palette.SkinLight, Shirt = Palette.Mint, Trousers = Palette.Brown, Shoes = Palette.Charcoal,
            Hair = HairStyle.Short, HairColor = Palette.HairGrey, Glasses = true, Shorts = true,
        }),

        // A girl with a bun in a navy beanie and an orange hoodie.
        ("PropMan_16", new HumanoidLook
        {
            Build = BodyBuild.Child, Skin = Palette.SkinDeep, Shirt = Palette.Orange, Trousers = Palette.Denim, Shoes = Palette.Pink,
            Hair = HairStyle.Bun, HairColor = Palette.HairBlack, Headwear = Headwear.Beanie, HeadwearColor = Palette.Navy, LongSleeves = true,
        }),
    };

    /// <summary>
    /// Registers the nine templates, each built when first loaded (no start-up screen shows a person). Building twice
    /// gives fresh templates sharing the cached meshes.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var (name, look) in Looks)
        {
            resources.Register(Folder + name, () => Build(name, look));
        }
    }

    /// <summary>One person's template: the humanoid with the people's animator on its root.</summary>
    public static SceneObject Build(string name, HumanoidLook look)
    {
        var rig = HumanoidBuilder.Build(name, look);
        HumanoidBuilder.AddAnimator(rig, PeopleAnimations.Controller);
        return rig.Root;
    }
}
