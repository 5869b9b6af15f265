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
        scene.Add(splash.Root);
        scene.Add(death.Root);

        // The main menu's state sits on the menu canvas's object: the settings screen finds it there.
        var mainMenu = menu.Root.AddComponent<MainMenuState>();
        mainMenu.mainCanvas = menu.Canvas;
        mainMenu.splashCanvas = splash.Canvas;
        mainMenu.tapToPlayText = menu.TapToPlay;
        mainMenu.levelText = menu.LevelText;
        mainMenu.swipeHandImage = menu.SwipeHand;
        mainMenu.cameraManager = stage.Cameras;
        menu.Settings.AddClick(mainMenu, nameof(MainMenuState.GoToSettings));
        menu.Root.SetActive(false);
        scene.Add(menu.Root);

        var states = scene.Create("States");
        var core = states.AddComponent<CoreGameState>();
        core.trackManager = stage.Track;
        var deathState = states.AddComponent<DeathMenuState>();
        deathState.deathCanvas = death.Canvas;
        death.Retry.AddClick(deathState, nameof(DeathMenuState.TryAgain));

        return new AState[] { mainMenu, core, deathState };
    }
}
