public partial class SettingsMenu
{
    /// <summary>
    /// Leaves everything as it is when the canvas's object carries no MainMenuState.
    /// </summary>
    partial void ClearMainMenuSettingsFlag()
    {
        var menu = mainMenuCanvas?.GetComponent<MainMenuState>();
        if (menu is not null)
        {
            menu.isSettingsMenuActive = false;
        }
    }
}
