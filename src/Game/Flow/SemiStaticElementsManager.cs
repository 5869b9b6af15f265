using System.Globalization;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The HUD singleton: shows the stored points total and flies coin images from a point of the world to the
/// points counter, telling the caller when each one lands (the finish points are added at that moment).
/// </summary>
public class SemiStaticElementsManager : Component
{
    private static SemiStaticElementsManager _instance = null!;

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

    static SemiStaticElementsManager() => GameStatics.Register(() => _instance = null!);

    public static SemiStaticElementsManager Instance => _instance;

    public bool IsActive => canvas.Enabled;

    protected override void OnCreate()
    {
        _instance = this;
        canvas = GetComponent<Canvas>()!;
        UpdateCoinsAmount();
    }

    public void UpdateCoinsAmount() =>
        pointsAmountText.Text = PlayerData.Instance.EarnedPoints.ToString(CultureInfo.InvariantCulture);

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

        var coin = World.Instantiate(CoinEffect, cameraInitPosition, Quaternion.Identity, SceneObject);
        var duration = Chance.Range(0.6f, 0.8f);
        coin.Transform.LocalScale = Vector3.Zero;
        coin.Transform.TweenScale(1f, duration * 0.1f);
        coin.Transform.TweenMove(CoinTotalImage.Transform.Position, duration)
            .SetEase(Ease.InOutCubic)
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                World.Destroy(coin);
            });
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
