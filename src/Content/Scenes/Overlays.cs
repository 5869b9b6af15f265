/*
 * Builds the pause screen and the quit prompt the same way: the screen's root joins the scene,
 * then a separate object gets the component that holds the root and buttons and answers the
 * clicks.
 */
using Content.Screens;

namespace Content.Scenes;

/// <summary>The screens that come over the flow's own without changing its state: the pause and the quit prompt.</summary>
public static class Overlays
{
    public static void Add(SceneBuilder scene, CoreGameState core, SettingsMenu? settings)
    {
        var pause = PauseScreen.Build();
        scene.Add(pause.Root);
        var menu = scene.Create("Pause").AddComponent<PauseMenu>();
        menu.pauseScreen = pause.Root;
        menu.resumeButton = pause.Resume;
        menu.settingsButton = pause.Settings;
        // May be null: the settings button is wired either way.
        menu.settings = settings;
        menu.core = core;
        // Handlers are named by string, so nameof keeps the name in step when a method is renamed.
        pause.Resume.AddClick(menu, nameof(PauseMenu.Resume));
        pause.Restart.AddClick(menu, nameof(PauseMenu.RestartLevel));
        pause.Settings.AddClick(menu, nameof(PauseMenu.OpenSettings));
        pause.MainMenu.AddClick(menu, nameof(PauseMenu.GoToMainMenu));

        var quit = QuitPromptScreen.Build();
        scene.Add(quit.Root);
        var prompt = scene.Create("QuitPrompt").AddComponent<QuitPrompt>();
        prompt.prompt = quit.Root;
        prompt.quitButton = quit.Quit;
        prompt.stayButton = quit.Stay;
        quit.Quit.AddClick(prompt, nameof(QuitPrompt.Quit));
        quit.Stay.AddClick(prompt, nameof(QuitPrompt.Stay));
    }
}
