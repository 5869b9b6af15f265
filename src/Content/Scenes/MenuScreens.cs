using Platform.UI;

namespace Content.Scenes;

/// <summary>The canvases of the main menu, the splash shown while a level loads, the no-level screen, and the death screen.</summary>
public static class MenuScreens
{
    private static readonly Color Ink = Color.ParseHex("#1B2A49");
    private static readonly Color Sunset = Color.ParseHex("#FF9F1C");
    private static readonly Color Berry = Color.ParseHex("#FF5D8F");
    private static readonly Color Paper = Color.ParseHex("#FFFDF7");
    private static readonly Color Outline = Color.ParseHex("#3B2410");

    /// <summary>The parts of the main menu the main-menu state drives.</summary>
    public sealed record MainMenuParts(SceneObject Root, Canvas Canvas, TextLabel TapToPlay, TextLabel LevelText, UiRect SwipeHand, UiButton Settings, SceneObject SkippedNotice, TextLabel SkippedLevels)
    {
        /// <summary>Under the settings: the player's own level files.</summary>
        public required UiButton MyLevels { get; init; }
    }

    public static MainMenuParts MainMenu()
    {
        var root = new SceneObject("MainMenuCanvas");
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 20);

        var level = UiFactory.Label(root, "LevelText", "Level 1", 110f, new Vector2(0.5f, 1f), new Vector2(900, 160), new Vector2(0, -260), Paper);
        Outlined(level);

        // Under the level number, only when a level could not be loaded and was passed over: a dark pill, so the line
        // reads over any wall.
        var notice = UiFactory.Image(root, "SkippedLevels", new Vector2(0.5f, 1f), new Vector2(1040, 96), new Vector2(0, -395), Ink.WithAlpha(0.8f), roundness: 1f);
        notice.RaycastTarget = false;
        var skipped = UiFactory.Label(notice.SceneObject, "SkippedLevelsText", string.Empty, 44f, new Vector2(0.5f, 0.5f), new Vector2(1000, 90), default, Paper);
        skipped.RaycastTarget = false;
        notice.SceneObject.SetActive(false);

        // The menu's camera shows the climber large in the lower half, standing on the upgrade buttons: the caption
        // and the hint sit in the open wall between the level number and the climber's head.
        var tap = UiFactory.Label(root, "TapToPlay", "Tap to play", 96f, new Vector2(0.5f, 1f), new Vector2(900, 150), new Vector2(0, -500), Paper);
        Outlined(tap);

        // The hint hand swings left and right under the caption: drag to steer.
        var hand = UiFactory.Image(root, "SwipeHand", new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(-185, -660), Sunset, roundness: 1f);
        hand.RaycastTarget = false;
        var handLabel = UiFactory.Label(hand.SceneObject, "Arrows", "<  >", 64f, new Vector2(0.5f, 0.5f), new Vector2(150, 150), default, Paper);
        handLabel.RaycastTarget = false;

        var settings = UiFactory.Button(root, "SettingsButton", "Settings", new Vector2(0f, 1f), new Vector2(340, 130), new Vector2(210, -105), Ink, 60f);
        Screens.SettingsScreen.OutlineCaption(settings);
        Screens.FocusPop.On(settings);
        // Under the points counter, clear of the level number (up to two digits) and of the skipped-levels notice.
        var myLevels = UiFactory.Button(root, "MyLevelsButton", "My levels", new Vector2(1f, 1f), new Vector2(270, 100), new Vector2(-40, -240), Ink, 50f);
        Screens.SettingsScreen.OutlineCaption(myLevels);
        Screens.FocusPop.On(myLevels);
        return new MainMenuParts(root, canvas, tap, level, hand.SceneObject.GetComponent<UiRect>()!, settings, notice.SceneObject, skipped) { MyLevels = myLevels };
    }

    /// <summary>The screen shown when no level file loads: nothing can be played, and the log says which files failed.</summary>
    public static (SceneObject Root, Canvas Canvas) NoLevel()
    {
        var root = new SceneObject("NoLevelCanvas");
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 45);
        UiFactory.Image(root, "Backdrop", new Vector2(0.5f, 0.5f), new Vector2(3000, 4000), default, Ink).RaycastTarget = false;
        Outlined(UiFactory.Label(root, "Title", "No level to play", 110f, new Vector2(0.5f, 0.5f), new Vector2(1000, 200), new Vector2(0, 160), Berry));
        UiFactory.Label(root, "Reason", "The level files could not be loaded.", 54f, new Vector2(0.5f, 0.5f), new Vector2(1000, 100), new Vector2(0, 0), Paper);
        UiFactory.Label(root, "Where", "game.log names each file and what is wrong.", 46f, new Vector2(0.5f, 0.5f), new Vector2(1000, 100), new Vector2(0, -90), Paper);
        root.SetActive(false);
        return (root, canvas);
    }

    public static (SceneObject Root, Canvas Canvas) Splash()
    {
        var root = new SceneObject("SplashCanvas");
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 40);
        // The splash only covers the view; the main menu ignores taps until the level is in anyway.
        UiFactory.Image(root, "Backdrop", new Vector2(0.5f, 0.5f), new Vector2(3000, 4000), default, Ink).RaycastTarget = false;
        var title = UiFactory.Label(root, "Title", "Summit Haul", 140f, new Vector2(0.5f, 0.5f), new Vector2(1000, 220), new Vector2(0, 120), Sunset);
        Outlined(title);
        UiFactory.Label(root, "Loading", "Loading...", 60f, new Vector2(0.5f, 0.5f), new Vector2(800, 120), new Vector2(0, -80), Paper);
        return (root, canvas);
    }

    /// <summary>The parts of the death screen: the cause and the tip are written by the death state.</summary>
    public sealed record DeathParts(SceneObject Root, Canvas Canvas, UiButton Retry, TextLabel Cause, TextLabel Tip);

    public static DeathParts Death()
    {
        var root = new SceneObject("DeathCanvas");
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 30);
        UiFactory.Image(root, "Shade", new Vector2(0.5f, 0.5f), new Vector2(3000, 4000), default, Ink.WithAlpha(0.55f)).RaycastTarget = false;
        var title = UiFactory.Label(root, "Title", "Oh no!", 150f, new Vector2(0.5f, 0.5f), new Vector2(1000, 220), new Vector2(0, 260), Berry);
        Outlined(title);
        var cause = UiFactory.Label(root, "Hint", "Too heavy, or too sharp.", 64f, new Vector2(0.5f, 0.5f), new Vector2(1040, 110), new Vector2(0, 120), Paper);
        Outlined(cause);
        var tip = UiFactory.Label(root, "Tip", string.Empty, 46f, new Vector2(0.5f, 0.5f), new Vector2(1040, 80), new Vector2(0, 30), Sunset);
        Outlined(tip);
        var retry = UiFactory.Button(root, "RetryButton", "Try again", new Vector2(0.5f, 0.5f), new Vector2(560, 170), new Vector2(0, -140), Sunset, 80f);
        Screens.SettingsScreen.OutlineCaption(retry);
        Screens.FocusPop.On(retry);
        root.SetActive(false);
        return new DeathParts(root, canvas, retry, cause, tip);
    }

    /// <summary>The level-complete screen: inactive until the finish state shows it.</summary>
    public static (SceneObject Root, Canvas Canvas, UiButton Next, TextLabel Victory, TextLabel KeepGoing) Finish()
    {
        var root = new SceneObject("FinishCanvas");
        var canvas = UiFactory.CreateCanvas(root, sortOrder: 30);
        var victory = UiFactory.Label(root, "Victory", "Level complete!", 120f, new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -330), Sunset);
        Outlined(victory);
        var keepGoing = UiFactory.Label(root, "KeepGoing", "Everyone is safe. Keep climbing!", 54f, new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -470), Paper);
        Outlined(keepGoing);
        var next = UiFactory.Button(root, "NextButton", "Next level", new Vector2(0.5f, 0f), new Vector2(560, 170), new Vector2(0, 230), Sunset, 80f);
        Screens.SettingsScreen.OutlineCaption(next);
        Screens.FocusPop.On(next);
        root.SetActive(false);
        return (root, canvas, next, victory, keepGoing);
    }

    private static void Outlined(TextLabel label)
    {
        label.OutlineColor = Outline;
        label.OutlineWidth = 0.08f;
    }
}
