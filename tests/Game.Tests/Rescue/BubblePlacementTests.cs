/*
 * Checks that a person's speech bubble sits just above the head, neither overlapping it nor
 * floating away. People supplies each model name with a scale, and the test builds that person in
 * a small scene, shows a text and compares heights in world space.
 */
using System.Numerics;
using Characters;
using Content;
using Content.Art.Emojis;
using Content.Characters;
using Content.Rescue;
using Platform.Rendering;

namespace Game.Tests.Rescue;

public class BubblePlacementTests
{
    public static TheoryData<string, float> People()
    {
        var data = new TheoryData<string, float>();
        foreach (var (name, _) in PeopleModels.Looks)
        {
            data.Add(name, 1f);
        }

        // A person placed larger by its level file.
        data.Add("PropMan_13", 1.6f);
        return data;
    }

    [Theory]
    [MemberData(nameof(People))]
    public void A_persons_bubble_shows_clear_above_its_head_hair_and_hat(string model, float scale)
    {
        using var host = GameHosts.Fixture(
            b =>
            {
                var person = PersonFactory.Create(new Vector3(0f, 3f, 0f), Enum.Parse<CharacterSkinChanger.PropManModels>(model));
                person.Transform.LocalScale = new Vector3(scale);
                b.Add(person);
            },
            GameContent.RegisterResources);
        host.RunFrames(3);
        var spawner = World.Scenes.FindFirst<EmojisSpawner>()!;
        var place = spawner.GetComponent<BubbleAboveHead>()!;

        spawner.SetText("Help!");
        host.RunSeconds(0.5);

        var head = spawner.Transform.Parent!.FindDeep(HumanoidBones.Head)!;
        // Takes the highest point of the meshes under the head bone, so hair or a hat attached
        // there raises the limit.
        var top = head.SceneObject.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
        // halfHeight is unscaled, so it is multiplied by the person's scale. The allowed gap grows
        // likewise: 0.3 at scale 1, 0.48 at 1.6.
        var bottom = spawner.Transform.Position.Y - (place.halfHeight * scale);
        Assert.True(bottom > top, $"{model}: bubble from {bottom}, head up to {top}");
        Assert.True(bottom < top + 0.3f * scale, $"{model}: bubble floats {bottom - top} above the head");
    }
}
