/// <summary>Turns one finish coin into a HUD flight and, when it lands, into stored points.</summary>
public class FinishManager : Component
{
    private static readonly EngineLocal<FinishManager?> Singleton = new();

    private Action? _addPoints;
    private int _addPointsValue;

    /// <summary>The manager created last; never cleared.</summary>
    public static FinishManager instance => Singleton.Value!;

    /// <summary>The finish screen's skin reward, whose showcase is readied while the level loads.</summary>
    public UI.RewardManager? rewardManager;

    protected override void OnCreate()
    {
        Singleton.Value = this;
        rewardManager?.PrepareShowcase();
    }

    /// <summary>Flies a coin from <paramref name="spawnTransform"/>; its points are added when it lands.</summary>
    public void AddPointsWithAnim(int points, Transform spawnTransform)
    {
        // Every finish coin carries the same points: the landing callback is made once per value, not per coin.
        if (_addPoints is null || _addPointsValue != points)
        {
            _addPointsValue = points;
            _addPoints = AddPointsOnLanding(points);
        }

        SemiStaticElementsManager.Instance.SpawnCoin(spawnTransform, _addPoints);
    }

    // Apart, since a lambda's captured parameter is allocated on entry to the method that declares it, taken or not.
    private Action AddPointsOnLanding(int points) => () => AddPoints(points);

    public void AddPoints(int points)
    {
        PlayerData.Instance.AddPoints(points);
        SemiStaticElementsManager.Instance.UpdateCoinsAmount();
    }
}
