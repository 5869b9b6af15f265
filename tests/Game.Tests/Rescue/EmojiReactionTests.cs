/*
 * Runs speech bubbles in a small hosted scene and checks what they show as simulated time passes,
 * then checks the pictures they draw from. BubbleScene creates the picture helper before the
 * bubble, loads the scene, runs two frames and exposes the spawner it finds. Tests call the
 * spawner, advance the host with RunSeconds and read the text and image objects back. The helper
 * is reached through its static instance, so a test builds a BubbleScene before it asks for a
 * picture by category. The painted pictures are also built straight from EmojiPictures, without a
 * scene.
 */
using System.Numerics;
using Content.Art.Emojis;
using Platform;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;

namespace Game.Tests.Rescue;

public class EmojiReactionTests
{
    /// <summary>A scene with the emoji helper (painted pictures) and one bubble.</summary>
    private sealed class BubbleScene : IDisposable
    {
        /// <summary>
        /// A null callback fills the helper with the painted pictures. A given callback replaces
        /// that filling altogether, so a list it leaves unset keeps whatever the helper starts
        /// with.
        /// </summary>
        public BubbleScene(bool isStatic = false, Enums.EmojiCategories category = Enums.EmojiCategories.Happy, string staticText = "", Action<EmojisSpawnerHelper>? pictures = null)
        {
            // The fixed seed makes random picks repeat from run to run, and rethrowing lets an
            // exception inside a component fail the test.
            Host = new GameHost(new EngineOptions { Seed = 11, RethrowComponentExceptions = true });
            Host.Engine.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("Base", scene =>
                {
                    var helper = scene.Create("Emojis").AddComponent<EmojisSpawnerHelper>();
                    if (pictures is null)
                    {
                        EmojiPictures.Fill(helper);
                    }
                    else
                    {
                        pictures(helper);
                    }

                    scene.Add(EmojiBubble.Build("Bubble", isStatic, category, staticText));
                }),
            });
            Host.Engine.Scenes.LoadNow(0);
            Host.RunFrames(2);
            Spawner = Host.Engine.Scenes.FindFirst<EmojisSpawner>()!;
        }

        public GameHost Host { get; }

        public EmojisSpawner Spawner { get; }

        /// <summary>
        /// Clearing both hides the object and empties the text, and either one alone makes this
        /// false. ActiveSelf looks at the object's own flag, not at its parents.
        /// </summary>
        public bool TextShown => Spawner._text.SceneObject.ActiveSelf && Spawner._text.Text.Length > 0;

        public bool EmojiShown => Spawner._emojiImage.SceneObject.ActiveSelf && Spawner._emojiImage.Picture is not null;

        public float TextScale => Spawner._text.Transform.LocalScale.X;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Text_grows_to_one_point_three_shrinks_back_and_clears_a_second_after_the_call()
    {
        using var s = new BubbleScene();

        s.Spawner.SetText("Help!");
        // No frame has run since the call, so the call itself must set the scale to zero for the
        // growth to start from.
        Assert.Equal(0f, s.TextScale);
        // At 0.4 s the growth must be under way but short of its peak; 0.35 s later, at 0.75 s, it
        // must stand at 1.3.
        s.Host.RunSeconds(0.4);
        Assert.InRange(s.TextScale, 0.5f, 1.29f);
        s.Host.RunSeconds(0.35);
        Assert.Equal(1.3f, s.TextScale, 2);
        Assert.False(s.Spawner._emojiImage.SceneObject.ActiveSelf);

        s.Host.RunSeconds(0.2); // 0.95 s
        Assert.True(s.TextShown);
        s.Host.RunSeconds(0.1); // 1.05 s
        Assert.False(s.Spawner._text.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, s.Spawner._text.Text);

        // The text object was hidden half a second ago, so the shrink has to reach zero even
        // though the clearing came first.
        s.Host.RunSeconds(0.5); // 1.55 s: the shrink has ended
        Assert.Equal(0f, s.TextScale, 3);
    }

    [Fact]
    public void A_second_text_restarts_the_lifetime()
    {
        using var s = new BubbleScene();

        s.Spawner.SetText("Help!");
        s.Host.RunSeconds(0.6);
        // The first call's clearing was due at 1.0 s, only 0.4 s after this one. Text still shown
        // at 1.55 s proves that the second call replaced it; the new clearing falls due at 1.6 s.
        s.Spawner.SetText("Help!");
        s.Host.RunSeconds(0.95); // 1.55 s after the first call
        Assert.True(s.TextShown);
        s.Host.RunSeconds(0.1); // 1.05 s after the second
        Assert.False(s.TextShown);
    }

    [Fact]
    public void Emoji_hops_and_fades_in_and_ends_where_it_started()
    {
        using var s = new BubbleScene();
        var image = s.Spawner._emojiImage;
        var start = image.Transform.LocalPosition;

        s.Spawner.SetEmoji(Enums.EmojiCategories.Sad);
        Assert.False(image.SceneObject.ActiveSelf); // hidden while it fades out
        // The picture is already chosen while the image is hidden, so it can be checked before any
        // frame runs.
        Assert.Contains(image.Picture!, EmojisSpawnerHelper.instance.sadEmojis);
        s.Host.RunSeconds(0.12);
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.True(image.Transform.LocalPosition.Y > start.Y + 0.3f);

        // This is 0.92 s after the call: the hop and the fade must be over while the one-second
        // lifetime still runs. The next 0.1 s crosses it, at 1.02 s.
        s.Host.RunSeconds(0.8);
        Assert.Equal(1f, image.Alpha, 2);
        Assert.Equal(start.Y, image.Transform.LocalPosition.Y, 3);
        Assert.True(s.EmojiShown);
        s.Host.RunSeconds(0.1);
        Assert.False(s.EmojiShown);
    }

    [Fact]
    public void Static_bubble_without_text_shows_an_emoji_of_its_category_and_never_clears()
    {
        using var s = new BubbleScene(isStatic: true, category: Enums.EmojiCategories.Tired);

        // Five times the lifetime of an emoji set by a call, so a clearing scheduled by mistake
        // would have struck by now.
        s.Host.RunSeconds(5);

        Assert.True(s.EmojiShown);
        Assert.False(s.TextShown);
        Assert.Contains(s.Spawner._emojiImage.Picture!, EmojisSpawnerHelper.instance.tiredEmojis);
    }

    [Fact]
    public void Static_bubble_with_text_shows_it_and_never_clears()
    {
        using var s = new BubbleScene(isStatic: true, staticText: "Hi!");

        s.Host.RunSeconds(3);

        Assert.True(s.TextShown);
        Assert.Equal("Hi!", s.Spawner._text.Text);
    }

    [Fact]
    public void Clearing_a_bubble_whose_image_was_removed_does_nothing()
    {
        using var s = new BubbleScene();
        s.Spawner.SetText("Help!");
        // The image goes at once, while the clearing scheduled by SetText is still pending, so
        // both the direct and the delayed clearing meet a missing image.
        s.Host.Engine.DestroyNow(s.Spawner._emojiImage.SceneObject);

        s.Spawner.ClearSpawner();
        s.Host.RunSeconds(1.2); // the scheduled clearing does nothing either

        // Clearing is all or nothing: with the image gone, the text must stay too, rather than
        // being emptied halfway.
        Assert.True(s.TextShown);
        Assert.Equal("Help!", s.Spawner._text.Text);
    }

    /// <summary>
    /// Reads the categories from the enum, so a new one joins both theories by itself. The
    /// single-picture theory then also needs a list for it in its callback, or the new picture is
    /// in none.
    /// </summary>
    public static TheoryData<Enums.EmojiCategories> Categories()
    {
        var data = new TheoryData<Enums.EmojiCategories>();
        foreach (var c in Enum.GetValues<Enums.EmojiCategories>())
        {
            data.Add(c);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void A_category_with_one_picture_always_gives_it(Enums.EmojiCategories category)
    {
        var pictures = new Dictionary<Enums.EmojiCategories, Picture>();
        foreach (var c in Enum.GetValues<Enums.EmojiCategories>())
        {
            // Each category gets a picture object of its own, so the reference check below tells
            // apart a pick from the wrong list.
            pictures[c] = new Picture(c.ToString(), 2, 2);
        }

        using var s = new BubbleScene(pictures: h =>
        {
            h.happyEmojis = new() { pictures[Enums.EmojiCategories.Happy] };
            h.angryEmojis = new() { pictures[Enums.EmojiCategories.Angry] };
            h.sadEmojis = new() { pictures[Enums.EmojiCategories.Sad] };
            h.tiredEmojis = new() { pictures[Enums.EmojiCategories.Tired] };
            h.sosEmojis = new() { pictures[Enums.EmojiCategories.Sos] };
        });

        // The pick is random, so one draw could be right by luck; twenty draws make a wrong index
        // or list likely to show.
        for (var i = 0; i < 20; i++)
        {
            Assert.Same(pictures[category], EmojisSpawnerHelper.instance.GetRandomEmojiFromCategory(category));
        }
    }

    [Fact]
    public void An_empty_or_unknown_category_gives_no_picture()
    {
        // Two ways to have nothing to pick from: a known category with an empty list, and the
        // value 42, which has no list. Both must give null instead of throwing.
        using var s = new BubbleScene(pictures: h => h.sosEmojis = new());

        Assert.Null(EmojisSpawnerHelper.instance.GetRandomEmojiFromCategory(Enums.EmojiCategories.Sos));
        Assert.Null(EmojisSpawnerHelper.instance.GetRandomEmojiFromCategory((Enums.EmojiCategories)42));
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_category_has_round_painted_faces(Enums.EmojiCategories category)
    {
        var pictures = EmojiPictures.Build(category);

        Assert.NotEmpty(pictures);
        foreach (var picture in pictures)
        {
            Assert.Equal((EmojiPictures.Size, EmojiPictures.Size), (picture.Width, picture.Height));
            Assert.Equal(0f, picture.GetPixel(2, 2).A); // corners stay clear: round
            // This point lies 30 pixels from the centre and must be opaque. Size has to stay above
            // 60 for it to fall inside the picture.
            Assert.Equal(1f, picture.GetPixel(EmojiPictures.Size / 2, EmojiPictures.Size / 2 + 30).A, 2);
        }

        // Variants differ from each other.
        for (var i = 1; i < pictures.Count; i++)
        {
            // Variants are compared with the first by pixel content. A category with a single
            // picture skips the loop.
            Assert.NotEqual(pictures[0].Pixels, pictures[i].Pixels);
        }
    }

    [Fact]
    public void Each_build_gets_pictures_of_its_own()
    {
        var first = EmojiPictures.Build(Enums.EmojiCategories.Happy);
        var second = EmojiPictures.Build(Enums.EmojiCategories.Happy);
        // Equal content first shows that building is repeatable, so the difference found below can
        // only come from the changed pixel.
        Assert.Equal(first[0].Pixels, second[0].Pixels);

        // A change to one game's picture reaches neither another build nor later ones.
        first[0].SetPixel(EmojiPictures.Size / 2, EmojiPictures.Size / 2, Platform.Mathematics.Color.Clear);
        Assert.NotEqual(first[0].Pixels, second[0].Pixels);
        // Compares with a build made after the change, which would carry the cleared pixel if
        // builds shared a stored picture.
        Assert.Equal(second[0].Pixels, EmojiPictures.Build(Enums.EmojiCategories.Happy)[0].Pixels);
    }
}
