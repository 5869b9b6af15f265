using Platform.Pooling;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The HUD singleton: shows the stored points total and flies coin images from a point of the world to the
/// points counter, telling the caller when each one lands (the finish points are added at that moment).
/// </summary>
public class SemiStaticElementsManager : Component
{
    private static readonly EngineLocal<SemiStaticElementsManager?> Singleton = new();

    /// <summary>The points counter.</summary>
    public TextLabel pointsAmountText = null!;

    /// <summary>The counter's coin icon: where every coin flies to.</summary>
    public UiRect CoinTotalImage = null!;

    /// <summary>The flying coin image (a template).</summary>
    public SceneObject CoinEffect = null!;

    /// <summary>The canvas on this component's own object; found on creation.</summary>
    public Canvas canvas = null!;

    /// <summary>Screen point where every coin starts; (0, 0, 0) until the first coin takes it.</summary>
    public Vector3 cameraInitPosition;

    // Every coin this HUD has flown: landed ones are parked (inactive) and flown again instead of cloning a new one.
    [NotCloned]
    private List<CoinFlight>? _flights;

    [NotCloned]
    private List<IReusable>? _reusables;

    // Parks landed coins at the end of their landing frame (where a destroyed coin would go); runs while coins fly.
    private Routine _parker;
    private Func<int, Wait>? _parkLandedCoins;

    public static SemiStaticElementsManager Instance => Singleton.Value!;

    public bool IsActive => canvas.Enabled;

    /// <summary>Coins copied while the HUD loads: a flight lasts up to 0.8 s and the finish sends one every 0.15 s.</summary>
    public const int WarmCoins = 6;

    protected override void OnCreate()
    {
        Singleton.Value = this;
        canvas = GetComponent<Canvas>()!;

        // Room for any count of points, so a landing coin's new total is written without growing the label's buffers.
        pointsAmountText.Reserve(11);
        UpdateCoinsAmount();
        if (CoinEffect is not null)
        {
            _flights ??= new List<CoinFlight>();
            for (var i = 0; i < WarmCoins; i++)
            {
                // Spares run no moment until flown, so their first flight is a fresh clone's.
                _flights.Add(new CoinFlight(this, SpareCopies.Make(CoinEffect)!) { IsParked = true });
            }
        }
    }

    // Written into the label's own buffers: the counter changes at every coin that lands.
    public void UpdateCoinsAmount() => pointsAmountText.SetText($"{PlayerData.Instance.EarnedPoints}");

    /// <summary>
    /// Flies one coin from the screen point of <paramref name="spawnTransform"/> (the first coin's point, for every
    /// coin of this HUD) to the counter's icon; <paramref name="onComplete"/> runs once when it lands, then the coin
    /// goes. A coin whose tween is killed never lands and never calls back.
    /// </summary>
    public void SpawnCoin(Transform spawnTransform, Action? onComplete)
    {
        var screenPoint = ScreenPointOf(spawnTransform.Position);
        if (Vector3.DistanceSquared(cameraInitPosition, Vector3.Zero) < 1e-10f)
        {
            cameraInitPosition = screenPoint;
        }

        var flight = TakeFlight();
        flight.OnComplete = onComplete;
        var coin = flight.Coin;
        var duration = Chance.Range(0.6f, 0.8f);
        coin.Transform.LocalScale = Vector3.Zero;
        coin.Transform.TweenScale(1f, duration * 0.1f);
        coin.Transform.TweenMove(CoinTotalImage.Transform.Position, duration)
            .SetEase(Ease.InOutCubic)
            .OnComplete(flight.Landed);
    }

    // A parked coin placed as a fresh clone would be (last child, at the start point, the template's scale), or a new clone.
    private CoinFlight TakeFlight()
    {
        _flights ??= new List<CoinFlight>();
        for (var i = 0; i < _flights.Count; i++)
        {
            var flight = _flights[i];
            if (flight.Coin.IsDestroyed)
            {
                _flights.RemoveAt(i--);
                continue;
            }

            if (flight.IsParked)
            {
                flight.IsParked = false;
                var coin = flight.Coin;
                coin.SetParent(null, keepWorld: false);
                coin.SetParent(SceneObject, keepWorld: false);
                coin.Transform.Position = cameraInitPosition;
                coin.Transform.Rotation = Quaternion.Identity;
                coin.Transform.LocalScale = CoinEffect.Transform.LocalScale;
                Reusables(coin, reuse: true);
                coin.SetActive(true);
                return flight;
            }
        }

        var made = new CoinFlight(this, World.Instantiate(CoinEffect, cameraInitPosition, Quaternion.Identity, SceneObject));
        _flights.Add(made);
        return made;
    }

    private void Reusables(SceneObject coin, bool reuse)
    {
        _reusables ??= new List<IReusable>();
        _reusables.Clear();
        coin.GetComponentsInChildren(_reusables, includeInactive: true);
        foreach (var part in _reusables)
        {
            if (reuse)
            {
                part.Reuse();
            }
            else
            {
                part.Park();
            }
        }
    }

    private void OnCoinLanded(CoinFlight flight)
    {
        flight.IsLanded = true;
        if (!ParkedAtOnceWhenHidden() && _parker.IsDone)
        {
            _parker = StartRoutine(_parkLandedCoins ??= ParkLandedCoins);
        }
    }

    // Under a hidden HUD a landed coin is not seen: it is parked at once (the routine could not run).
    private bool ParkedAtOnceWhenHidden()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        ParkLanded();
        return true;
    }

    // At the end of each frame, until no coin is left in flight.
    private Wait ParkLandedCoins(int step) => step == 0 || ParkLanded() ? Wait.EndOfFrame : Wait.Done;

    // Parks every landed coin; true while some coin is still in flight.
    private bool ParkLanded()
    {
        var flying = false;
        if (_flights is null)
        {
            return false;
        }

        foreach (var flight in _flights)
        {
            if (flight.IsLanded)
            {
                flight.IsLanded = false;
                flight.IsParked = true;
                if (flight.Coin.IsAlive())
                {
                    Reusables(flight.Coin, reuse: false);
                    flight.Coin.SetActive(false);
                }
            }
            else if (!flight.IsParked)
            {
                flying = true;
            }
        }

        return flying;
    }

    public void HideCanvas() => canvas.Enabled = false;

    public void ShowCanvas() => canvas.Enabled = true;

    // The HUD shows no timer; these stay for callers that ask for one.
    public void SetTime(int countDownTime)
    {
    }

    public void ShowTimer()
    {
    }

    public void HideTimer()
    {
    }

    private sealed class CoinFlight
    {
        private readonly SemiStaticElementsManager _owner;

        public CoinFlight(SemiStaticElementsManager owner, SceneObject coin)
        {
            _owner = owner;
            Coin = coin;
            Landed = Land;
        }

        public SceneObject Coin { get; }

        /// <summary>Made once per coin: the landing callback of every flight of it.</summary>
        public Action Landed { get; }

        public Action? OnComplete { get; set; }

        public bool IsLanded { get; set; }

        public bool IsParked { get; set; }

        private void Land()
        {
            var callback = OnComplete;
            OnComplete = null;
            callback?.Invoke();
            _owner.OnCoinLanded(this);
        }
    }

    // Through the main camera (pixels, y up, as the UI places elements); without a camera, the middle of the screen.
    private Vector3 ScreenPointOf(Vector3 world)
    {
        if (Camera.Main is { } camera)
        {
            return camera.WorldToScreenPoint(world);
        }

        var touches = Engine.Touches;
        return new Vector3(touches.ScreenWidth * 0.5f, touches.ScreenHeight * 0.5f, 0f);
    }
}
