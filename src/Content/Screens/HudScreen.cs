using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The HUD: a points counter with its coin icon in the top right corner, and the coin that flies to it at the
/// finish. Nothing on it takes pointers, so it never blocks the play area.
/// </summary>
public static class HudScreen
{
    /// <summary>
    /// Above the finish, death and settings screens (but under the splash): the finish coins fly across the
    /// skin bar to the counter, and the counter keeps clear of every screen's controls.
    /// </summary>
    public const int SortOrder = 35;

    /// <summary>A template carrying the <see cref="SemiStaticElementsManager"/>; hand it to a scene builder.</summary>
    public static SceneObject Build(string name = "Hud")
    {
        var root = new SceneObject(name);
        UiFactory.CreateCanvas(root, SortOrder);

        var pill = UiFactory.Image(root, "PointsPill", new Vector2(1f, 1f), new Vector2(400, 130), new Vector2(-40, -70), ScreenStyle.Night.WithAlpha(0.75f), roundness: 1f);
        pill.RaycastTarget = false;
        var icon = UiFactory.Image(pill.SceneObject, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(104, 104), new Vector2(18, 0), Color.White, picture: CoinPicture.Coin);
        icon.RaycastTarget = false;
        // The number is centred in the room the coin leaves, so short and long balances both sit well in the pill.
        var points = UiFactory.Label(pill.SceneObject, "PointsText", "0", 80f, new Vector2(0f, 0.5f), new Vector2(260, 120), new Vector2(132, 0));
        points.Alignment = TextAlignment.Center;
        ScreenStyle.Outlined(points);

        var hud = root.AddComponent<SemiStaticElementsManager>();
        hud.pointsAmountText = points;
        hud.CoinTotalImage = icon.SceneObject.GetComponent<UiRect>()!;
        hud.CoinEffect = BuildCoin();
        return root;
    }

    /// <summary>The flying coin: a coin picture about the icon's size, centred on the point it is placed at.</summary>
    public static SceneObject BuildCoin()
    {
        var coin = new SceneObject("Coin");
        coin.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96));
        // The picture rides on a child that arcs up and back while the coin flies straight.
        var face = coin.CreateChild("CoinFace");
        face.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96));
        var image = face.AddComponent<UiImage>();
        image.Picture = CoinPicture.Coin;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        face.AddComponent<CoinArc>();
        return coin;
    }
}
