namespace Miscellaneous;

/// <summary>
/// Counts the people the climber touches during a run and, at the finish, pays that count out as coins: one more
/// coin than people touched, 0.15 s apart. The count lives in memory only and starts at 0 with every scene load.
/// </summary>
public partial class CoinManager : Component
{
    public FinishManager finishManager = null!;

    /// <summary>The climber: where each coin starts.</summary>
    public Transform manTransform = null!;

    /// <summary>Points carried by one coin.</summary>
    public int coinIncrease = 10;

    /// <summary>People touched in this run.</summary>
    public int coinsSpriteCount;

    protected override void OnCreate() => coinsSpriteCount = 0;

    protected override void OnActivate() => HookVictimCollide(true);

    protected override void OnDeactivate() => HookVictimCollide(false);

    /// <summary>One more person touched; the handler of the climber's victim-collide event.</summary>
    public void AddFinishPoints() => coinsSpriteCount++;

    /// <summary>
    /// The finish payout's turn <paramref name="coin"/>, as steps of a timed routine on the caller's component:
    /// one coin every 0.15 s. The count is read anew at each turn: coins 0 up to and including it are paid.
    /// </summary>
    public Wait FinishCoin(int coin)
    {
        if (coin > coinsSpriteCount)
        {
            return Wait.Done;
        }

        finishManager.AddPointsWithAnim(coinIncrease, manTransform);
        return Wait.Seconds(0.15f);
    }

    // Adds (true) or removes (false) AddFinishPoints on the climber's catch collider's victim-collide event.
    // Implemented beside the climber's contact classifier, which this file cannot see yet.
    partial void HookVictimCollide(bool add);
}
