using Content.Climber;
using Content.Screens;
using Miscellaneous;
using Platform.UI;

namespace Content.Scenes;

/// <summary>The states of the game's flow with the screens they show, wired to the play area.</summary>
public static class FlowStates
{
    public static AState[] Add(SceneBuilder scene, ClimbStageParts stage)
    {
        var menu = MenuScreens.MainMenu();
        var splash = MenuScreens.Splash();
        var death = MenuScreens.Death();
        var noLevel = MenuScreens.NoLevel();
        scene.Add(splash.Root);
        scene.Add(noLevel.Root);
        scene.Add(death.Root);

        // The main menu's state sits on the menu canvas's object: the settings screen finds it there.
        var mainMenu = menu.Root.AddComponent<MainMenuState>();
        mainMenu.mainCanvas = menu.Canvas;
        mainMenu.splashCanvas = splash.Canvas;
        mainMenu.tapToPlayText = menu.TapToPlay;
        mainMenu.levelText = menu.LevelText;
        mainMenu.skippedLevelsNotice = menu.SkippedNotice;
        mainMenu.skippedLevelsText = menu.SkippedLevels;
        mainMenu.noLevelCanvas = noLevel.Canvas;
        mainMenu.swipeHandImage = menu.SwipeHand;
        mainMenu.cameraManager = stage.Cameras;
        menu.Settings.AddClick(mainMenu, nameof(MainMenuState.GoToSettings));
        menu.Root.SetActive(false);
        scene.Add(menu.Root);

        // The points counter and the coins that fly to it; the settings screen opened from the menu.
        var hud = HudScreen.Build();
        scene.Add(hud);
        var settings = SettingsScreen.Build(menu.Canvas);
        scene.Add(settings);
        mainMenu.settingsCanvas = settings.GetComponent<Canvas>();

        // The upgrade panel shows with the main menu, so points are spent between levels.
        var upgrades = UpgradePanel.Build(hud.GetComponent<SemiStaticElementsManager>()?.pointsAmountText);
        upgrades.SetParent(menu.Root, keepWorld: false);

        var states = scene.Create("States");
        var core = states.AddComponent<CoreGameState>();
        core.trackManager = stage.Track;
        var level = LevelHudScreen.Build(stage.Climber.CatchVolume.GetComponent<global::Characters.CharacterCatchCollider>());
        level.Root.GetComponent<LevelHud>()!.core = core;
        core.MainCanvas = level.Canvas;
        core.tapText = level.TapText;
        core.tapButton = level.TapButton;
        core.speedometer = level.Speedometer;
        core.arrow = level.Arrow;
        scene.Add(level.Root);
        var deathState = states.AddComponent<DeathMenuState>();
        deathState.deathCanvas = death.Canvas;
        death.Retry.AddClick(deathState, nameof(DeathMenuState.TryAgain));
        death.Root.AddComponent<EscapeGoesBack>().button = death.Retry;

        Overlays.Add(scene, core, settings.GetComponent<SettingsMenu>());
        var finish = AddFinish(scene, stage);
        var clicks = scene.Create("UiClicks");
        clicks.AddComponent<UiClickSounds>().click = Audio.GameSounds.Source(clicks, "Click", Audio.GameSounds.Click, 0.6f);
        return new AState[] { mainMenu, core, deathState, finish };
    }

    /// <summary>
    /// The finish screen and what it pays: its state sits on the screen's own object, which stays inactive until the
    /// level is finished, so the coins are paid and the skin bar fills once per finished level.
    /// </summary>
    private static FinishMenuState AddFinish(SceneBuilder scene, ClimbStageParts stage)
    {
        var points = scene.Create("FinishPoints");
        var finishManager = points.AddComponent<FinishManager>();
        var coins = points.AddComponent<CoinManager>();
        coins.finishManager = finishManager;
        coins.manTransform = stage.Climber.Root.Transform;
        coins.characterCatchCollider = stage.Climber.CatchVolume.GetComponent<global::Characters.CharacterCatchCollider>();

        var showcase = SkinShowcase.Build();
        showcase.SetParent(stage.MainCamera.SceneObject, keepWorld: false);
        showcase.Transform.LocalPosition = SkinShowcase.CameraLocalPosition;
        // Entry k is what the finish shows when skin number k is stored, that is the skin it unlocks (k + 1),
        // turned to face the camera.
        var skins = new List<SceneObject>();
        for (var i = 1; i < ClimberSkins.Count; i++)
        {
            var model = ClimberSkins.ShowcaseModel(i);
            model.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
            skins.Add(model);
        }

        var reward = SkinRewardScreen.Build(showcase.GetComponent<Showcase3d>()!, skins);
        reward.SetActive(false);
        scene.Add(reward);

        var (root, canvas, next, victory, keepGoing) = MenuScreens.Finish();
        var state = root.AddComponent<FinishMenuState>();
        state.finishCanvas = canvas;
        state.victoryText = victory;
        state.keepGoingText = keepGoing;
        state.subScene = reward;
        state.rewardManager = reward.GetComponent<UI.RewardManager>();
        state._rewardProgressScript = reward.GetComponentInChildren<RewardProgressScript>(includeInactive: true);
        state.coinManager = coins;
        next.AddClick(state, nameof(FinishMenuState.GoToTheNextLevel));
        root.AddComponent<EscapeGoesBack>().button = next;
        scene.Add(root);
        return state;
    }
}
