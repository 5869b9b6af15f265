/*
 * Tests the short texts that float up during play. The first test shows one text in a small
 * fixture scene and follows its position, colour and alpha until it disappears; the second plays a
 * real session, collects the texts as they appear and compares them with the catches, the ledge
 * and an overload. Both find the popups by searching the open scenes.
 */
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
            // The carrier starts at x 0 and moves by 2, so the text that began at x 1 must end at
            // 3; a text without a parent stays at 1.
            carrier.Transform.Position += new Vector3(2f, 0f, 0f);
        }

        // 0.72 s is just short of the 0.75 s life, when the rise and fade are nearly done; 0.05 s
        // more passes the end.
        host.RunSeconds(0.72);
        Assert.Equal(6f + rise, popup.Transform.Position.Y, 0.02f);
        Assert.Equal(parented ? 3f : 1f, popup.Transform.Position.X, 0.001f);
        Assert.Equal(0f, label.Alpha, 0.01f);
        host.RunSeconds(0.05);
        Assert.Empty(Popups());
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void In_play_a_catch_floats_plus_one_over_the_person_a_ledge_its_count_and_an_overload_too_heavy()
    {
        using var game = new LoopSession();
        game.RunUntilState("CoreGameState", 600);
        var seen = new List<(TextPopup Popup, string Text)>();
        // Runs until some text matches, noting each popup once, in order of appearance. Texts
        // noted by earlier calls count too, so a match already in the list satisfies a later call.
        bool Saw(Func<string, bool> text) => game.Host.RunUntil(() =>
        {
            foreach (var popup in Popups())
            {
                if (!seen.Any(s => s.Popup == popup))
                {
                    seen.Add((popup, TextOf(popup)));
                }
            }

            return seen.Any(s => text(s.Text));
        }, 60 * 60);

        Assert.True(Saw(t => t == "+1"), "no text at a catch");
        Assert.True(Saw(t => t.EndsWith(" saved!", StringComparison.Ordinal)), "no text at a ledge");
        var ledge = seen.First(s => s.Text.EndsWith(" saved!", StringComparison.Ordinal));
        // The ledge text must count the catches that came before it: after three +1 texts it has
        // to read "3 saved!".
        var catches = seen.TakeWhile(s => s != ledge).Count(s => s.Text == "+1");
        Assert.Equal($"{catches} saved!", ledge.Text);

        // Five people at once in front of the climber overload it.
        var man = TrackManager.instance.manCharacter!;
        for (var i = 0; i < 5; i++)
        {
            World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 2.5f + 0.6f * i, 0f)));
        }

        Assert.True(Saw(t => t == "Too heavy!"), "no text at the overload");
        // One overload must give one text, though five people were added.
        Assert.Single(seen, s => s.Text == "Too heavy!");
    }
}
