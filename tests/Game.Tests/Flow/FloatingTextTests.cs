using System.Numerics;
using Content.Art;
using Content.Rescue;
using Game.Tests.Loop;
using Platform.UI;

namespace Game.Tests.Flow;

public sealed class FloatingTextTests
{
    private static List<TextPopup> Popups()
    {
        var popups = new List<TextPopup>();
        World.Scenes.FindAll(popups);
        return popups;
    }

    private static string TextOf(TextPopup popup) => popup.GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_floating_text_rises_a_quarter_of_its_scale_fades_out_and_is_gone_after_0_75_s(float factor, bool parented)
    {
        using var host = GameHosts.Fixture(b =>
        {
            b.Create("Track").AddComponent<TrackManager>().textPopupTemplate = FloatingText.CreateTemplate();
            b.Create("Carrier").Transform.Position = new Vector3(0f, 5f, 0f);
        });
        var carrier = host.Engine.Scenes.Find("Carrier")!;
        var colour = Color.ParseHex("#FFD23F");

        TrackManager.instance.ShowFloatingText(new Vector3(1f, 6f, 0f), factor, "+1", colour, parented ? carrier : null);
        var popup = Assert.Single(Popups());
        var label = popup.GetComponent<TextLabel>()!;
        Assert.Equal(("+1", colour), (label.Text, label.Color));
        Assert.Equal(parented ? carrier.Transform : null, popup.Transform.Parent);

        // A carried text goes along with what carries it while it rises (the rise itself is in the world).
        var rise = 0.25f * FloatingText.Scale * factor;
        if (parented)
        {
            carrier.Transform.Position += new Vector3(2f, 0f, 0f);
        }

        host.RunSeconds(0.72);
        Assert.Equal(6f + rise, popup.Transform.Position.Y, 0.02f);
        Assert.Equal(parented ? 3f : 1f, popup.Transform.Position.X, 0.001f);
        Assert.Equal(0f, label.Alpha, 0.01f);
        host.RunSeconds(0.05);
        Assert.Empty(Popups());

        // The next text is the same popup shown again, and starts as a fresh one would: placed, scaled and
        // coloured anew, not carried, fully opaque.
        var second = TrackManager.instance.ShowFloatingText(new Vector3(-1f, 8f, 0f), 2f, "Too heavy!", Color.White, null);
        Assert.Same(label, second);
        Assert.Same(popup, Assert.Single(Popups()));
        Assert.Equal(("Too heavy!", Color.White), (label.Text, label.Color));
        Assert.Null(popup.Transform.Parent);
        Assert.Equal(new Vector3(-1f, 8f, 0f), popup.Transform.Position);
        Assert.Equal(FloatingText.Scale * 2f, popup.Transform.LocalScale.Y, 0.0001f);
        host.RunSeconds(0.72);
        Assert.Equal(8f + 0.25f * FloatingText.Scale * 2f, popup.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(Enums.SlickObstacles.Ice, false, Content.Scenes.RunCallouts.IceWord)]
    [InlineData(Enums.SlickObstacles.Water, true, Content.Scenes.RunCallouts.WaterWord)]
    public void A_slick_patch_floats_its_word_over_the_climber_at_each_slide_it_causes(Enums.SlickObstacles type, bool damage, string word)
    {
        using var game = new LoopSession { Autoplay = false };
        game.StartClimb();
        LoopSession.ClearLevel();
        var man = TrackManager.instance.manCharacter!;
        var movement = TrackManager.instance.characterMovement!;
        var patch = World.Instantiate(Content.Wall.ObstacleModels.Slick(type, damage));
        patch.Transform.Position = man.Transform.Position + new Vector3(0f, 4f, 0f);

        // Left unsteered, the climber slides off the patch and climbs back into it: each slide has its word. A
        // risen text is shown again for a later one, so a word counts when a text appears, not per text object.
        var shownBefore = new HashSet<TextPopup>();
        var words = 0;
        var slides = 0;
        var sliding = false;
        for (var i = 0; i < 60 * 4; i++)
        {
            game.Host.RunFrames(1);
            var shown = Popups().ToHashSet();
            foreach (var popup in shown)
            {
                Assert.Equal(word, TextOf(popup));
                words += shownBefore.Contains(popup) ? 0 : 1;
            }

            shownBefore = shown;

            slides += movement.playerUpSpeed < 0f && !sliding ? 1 : 0;
            sliding = movement.playerUpSpeed < 0f;
        }

        Assert.True(slides >= 2, $"{slides} slides");
        Assert.Equal(slides, words);
    }

    [Fact]
    public void A_big_power_up_that_gives_the_rope_a_place_more_says_so_and_a_small_one_does_not()
    {
        using var game = new LoopSession { Autoplay = false };
        game.StartClimb();
        LoopSession.ClearLevel();
        var man = TrackManager.instance.manCharacter!;
        foreach (var (big, y) in new[] { (false, 3f), (true, 6f) })
        {
            var pickup = World.Instantiate(Content.Wall.PickupModels.PowerUp(big));
            pickup.Transform.Position = man.Transform.Position + new Vector3(0f, y, 0f);
        }

        var texts = new Dictionary<TextPopup, string>();
        for (var i = 0; i < 60 * 3; i++)
        {
            game.Host.RunFrames(1);
            foreach (var popup in Popups())
            {
                texts.TryAdd(popup, TextOf(popup));
            }
        }

        Assert.Equal(5, man.GetSlotsManager()!.weightLimit);
        Assert.Equal(new[] { "Rope +1!" }, texts.Values);
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void In_play_a_catch_floats_plus_one_over_the_person_a_ledge_its_count_and_an_overload_too_heavy()
    {
        using var game = new LoopSession();
        game.RunUntilState("CoreGameState", 600);
        // A popup shows one text at a time and is shown again once it has gone: each showing is seen once.
        var seen = new List<(TextPopup Popup, string Text)>();
        var showing = new HashSet<TextPopup>();
        bool Saw(Func<string, bool> text) => game.Host.RunUntil(() =>
        {
            var shown = Popups();
            showing.IntersectWith(shown);
            foreach (var popup in shown)
            {
                if (showing.Add(popup))
                {
                    seen.Add((popup, TextOf(popup)));
                }
            }

            return seen.Any(s => text(s.Text));
        }, 60 * 60);

        Assert.True(Saw(t => t == "+1"), "no text at a catch");
        Assert.True(Saw(t => t.EndsWith(" saved!", StringComparison.Ordinal)), "no text at a ledge");
        var ledge = seen.First(s => s.Text.EndsWith(" saved!", StringComparison.Ordinal));
        var catches = seen.TakeWhile(s => s != ledge).Count(s => s.Text == "+1");
        Assert.Equal($"{catches} saved!", ledge.Text);

        // Five people at once in front of the climber overload it.
        var man = TrackManager.instance.manCharacter!;
        for (var i = 0; i < 5; i++)
        {
            World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 2.5f + 0.6f * i, 0f)));
        }

        Assert.True(Saw(t => t == "Too heavy!"), "no text at the overload");
        Assert.Single(seen, s => s.Text == "Too heavy!");
    }
}
