namespace Characters;

/// <summary>
/// Puts the bought upgrades on the climber when its climb starts: Speed scales the climbing speed and the speed a
/// power-up restores, Strength raises the rope's weight limit (the rope grows a segment per added place), and
/// MagnetPower sets the magnet's reach. Upgrades are bought on the menu, over the waiting climber, so they are read
/// at the start of the climb, once per climber.
/// </summary>
public class ClimberUpgrades : Component
{
    private CharacterMovement? _movement;
    private RopeSlotsManager? _slots;
    private CharacterMagnet? _magnet;
    private float _baseUpSpeed;
    private float _baseRecoverySpeed;
    private int _baseWeightLimit;
    private bool _applied;

    /// <summary>The climbing speed at no Speed upgrade, units per second.</summary>
    public float BaseUpSpeed => _baseUpSpeed;

    /// <summary>The weight limit at no Strength upgrade.</summary>
    public int BaseWeightLimit => _baseWeightLimit;

    protected override void OnCreate()
    {
        _movement = GetComponent<CharacterMovement>();
        _slots = GetComponent<RopeSlotsManager>();
        _magnet = GetComponent<CharacterMagnet>();
        _baseUpSpeed = _movement?.playerUpSpeed ?? 0f;
        _baseRecoverySpeed = _movement?.recoverySpeed ?? 0f;
        _baseWeightLimit = _slots?.weightLimit ?? 0;
    }

    /// <summary>Applies the stored upgrade levels; a second call in the same climber's life changes nothing.</summary>
    public void Apply()
    {
        if (_applied)
        {
            return;
        }

        _applied = true;
        var speed = UpgradeEffects.Multiplier(Enums.UpgradeItem.Speed);
        if (_movement is not null)
        {
            _movement.playerUpSpeed = _baseUpSpeed * speed;
            _movement.recoverySpeed = _baseRecoverySpeed * speed;
        }

        _slots?.RaiseWeightLimitTo(UpgradeEffects.WeightLimit(_baseWeightLimit, UpgradeEffects.Multiplier(Enums.UpgradeItem.Strength)));
        _magnet?.ReachFor(UpgradeEffects.Multiplier(Enums.UpgradeItem.MagnetPower));
    }
}
