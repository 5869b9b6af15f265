using Characters;
using Prefabs.Characters;
using Prefabs.Victims;

namespace Content.Scenes;

/// <summary>
/// Floating texts over what the player has just done well or badly: "+1" over each person caught (one more paid
/// at the finish) and "Too heavy!" over the climber when the rope's load starts to drag it down. Ledges show
/// their own count of the people they saved.
/// </summary>
public sealed class RunCallouts : Component
{
    public static readonly Color CatchColor = Color.ParseHex("#FFD23F");
    public static readonly Color OverloadColor = Color.ParseHex("#FF4D6D");

    public CharacterCatchCollider? catchCollider;
    public CharacterWeightController? weight;
    public ManCharacter? man;

    private bool _wasOverWeighted;

    protected override void OnActivate()
    {
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCatch += ShowCaught;
        }
    }

    protected override void OnDeactivate()
    {
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCatch -= ShowCaught;
        }
    }

    // Watched rather than heard: the overload starts inside a catch, after this component's own handler may have run.
    protected override void OnFrame()
    {
        var over = weight is { isOverWeighted: true };
        if (over && !_wasOverWeighted && man is not null)
        {
            var head = man.Transform.Position + new Vector3(0f, 2.2f * man.Transform.LossyScale.Y, -0.8f);
            TrackManager.instance?.ShowFloatingText(head, 1.2f, "Too heavy!", OverloadColor, null);
        }

        _wasOverWeighted = over;
    }

    private void ShowCaught(VictimController victim) =>
        TrackManager.instance?.ShowFloatingText(victim.Transform.Position + new Vector3(0f, 2.3f, -0.6f), 1f, "+1", CatchColor, null);
}
