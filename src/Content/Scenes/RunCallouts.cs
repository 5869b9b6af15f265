using Characters;
using Prefabs.Characters;
using Prefabs.Victims;

namespace Content.Scenes;

/// <summary>
/// Floating texts over what the player has just done well or badly: "+1" over each person caught (one more paid
/// at the finish), "Too heavy!" over the climber when the rope's load starts to drag it down, and "Slippery!" or
/// "Splash!" when an ice or water patch makes it slide, so the slide has a visible cause, and "Rope +1!" when a
/// power-up gives the rope a place more. Ledges show their own count of the people they saved.
/// </summary>
public sealed class RunCallouts : Component
{
    public const string IceWord = "Slippery!";
    public const string WaterWord = "Splash!";

    public static readonly Color CatchColor = Color.ParseHex("#FFD23F");
    public static readonly Color OverloadColor = Color.ParseHex("#FF4D6D");
    public static readonly Color IceColor = Color.ParseHex("#A8ECFF");
    public static readonly Color WaterColor = Color.ParseHex("#4FC3F7");
    public static readonly Color StrongerColor = Color.ParseHex("#3BE08A");

    public CharacterCatchCollider? catchCollider;
    public CharacterWeightController? weight;
    public ManCharacter? man;

    private bool _wasOverWeighted;
    private bool _poweredUp;
    private int _weightLimit = -1;

    // "Rope +1!" to "Rope +9!", made once: the texts a power-up shows.
    private static readonly string[] RopeGains = Enumerable.Range(0, 10).Select(n => $"Rope +{n}!").ToArray();

    // Made once: a method group handed to an event is a new delegate at every subscription. They are added at each
    // activation, after the climber's own handlers, so the callouts keep their place among what a catch shows.
    [NotCloned]
    private CharacterCatchCollider.CatchVictim? _showCaught;

    [NotCloned]
    private CharacterCatchCollider.SlickSlide? _showSlide;

    [NotCloned]
    private CharacterCatchCollider.PowerUp? _notePowerUp;

    [NotCloned]
    private CharacterCatchCollider.SmallPowerUp? _noteSmallPowerUp;

    protected override void OnActivate()
    {
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCatch += _showCaught ??= ShowCaught;
            catchCollider.OnSlickSlide += _showSlide ??= ShowSlide;
            catchCollider.OnPowerUp += _notePowerUp ??= NotePowerUp;
            catchCollider.OnSmallPowerUp += _noteSmallPowerUp ??= NotePowerUp;
        }
    }

    protected override void OnDeactivate()
    {
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCatch -= _showCaught;
            catchCollider.OnSlickSlide -= _showSlide;
            catchCollider.OnPowerUp -= _notePowerUp;
            catchCollider.OnSmallPowerUp -= _noteSmallPowerUp;
        }
    }

    // Watched rather than heard: the overload starts inside a catch, after this component's own handler may have run.
    protected override void OnFrame()
    {
        var over = weight is { isOverWeighted: true };
        if (over && !_wasOverWeighted && man is not null)
        {
            TrackManager.instance?.ShowFloatingText(OverHead(man), 1.2f, "Too heavy!", OverloadColor, null);
        }

        _wasOverWeighted = over;

        // The limit grows inside the power-up's event, in whichever order its listeners run: compare a frame on.
        var limit = man?.GetSlotsManager()?.weightLimit ?? -1;
        if (_poweredUp && _weightLimit >= 0 && limit > _weightLimit && man is not null)
        {
            var gain = limit - _weightLimit;
            var text = gain < RopeGains.Length ? RopeGains[gain] : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rope +{gain}!");
            TrackManager.instance?.ShowFloatingText(OverHead(man), 1.1f, text, StrongerColor, null);
        }

        _poweredUp = false;
        _weightLimit = limit;
    }

    private void NotePowerUp() => _poweredUp = true;

    private static Vector3 OverHead(ManCharacter man) => man.Transform.Position + new Vector3(0f, 2.2f * man.Transform.LossyScale.Y, -0.8f);

    private void ShowSlide(SlickObstacle? patch)
    {
        if (man is null)
        {
            return;
        }

        var water = patch is { slickObstacleType: Enums.SlickObstacles.Water };
        TrackManager.instance?.ShowFloatingText(OverHead(man), 1.1f, water ? WaterWord : IceWord, water ? WaterColor : IceColor, null);
    }

    private void ShowCaught(VictimController victim) =>
        TrackManager.instance?.ShowFloatingText(victim.Transform.Position + new Vector3(0f, 2.3f, -0.6f), 1f, "+1", CatchColor, null);
}
