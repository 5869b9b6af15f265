using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The settings screen: the sound toggle with the master volume under it, the haptics toggle, the nickname field
/// with its line of characters left, and a back button, on a card over a dimmed view. Starts hidden; the main menu opens it. Tab or the arrows move between the controls, Enter or Space
/// presses, Escape goes back.
/// </summary>
public static class SettingsScreen
{
    public const int SortOrder = 30;

    /// <summary>Longest nickname, in characters as a player counts them (an accented letter or an emoji is one).</summary>
    public const int NicknameLimit = 16;

    /// <summary>
    /// A template carrying the <see cref="SettingsMenu"/> and the <see cref="PlayerNicknameManager"/>, inactive.
    /// <paramref name="mainMenuCanvas"/> is the menu it goes back to; the base scene gives it once the menu exists.
    /// </summary>
    public static SceneObject Build(Canvas? mainMenuCanvas = null, string name = "SettingsCanvas")
    {
        var root = new SceneObject(name);
        var canvas = UiFactory.CreateCanvas(root, SortOrder);
        var backdrop = UiFactory.Fill(root, "Backdrop").SceneObject.AddComponent<UiImage>();
        backdrop.Color = ScreenStyle.Backdrop;

        var card = UiFactory.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(920, 1400), Vector2.Zero, ScreenStyle.Paper, roundness: 0.12f);
        var cardObject = card.SceneObject;
        var title = UiFactory.Label(cardObject, "Title", "Settings", 120f, new Vector2(0.5f, 1f), new Vector2(820, 170), new Vector2(0, -40));
        title.Color = ScreenStyle.Sky;

        var sound = UiFactory.Toggle(cardObject, "SoundToggle", "Sound", new Vector2(0.5f, 1f), new Vector2(0, -250), isOn: true, boxSize: 130f, fontSize: 76f);
        var (down, bar, percent, up) = VolumeRow(cardObject, -420);
        var haptics = UiFactory.Toggle(cardObject, "HapticsToggle", "Haptics", new Vector2(0.5f, 1f), new Vector2(0, -590), isOn: true, boxSize: 130f, fontSize: 76f);
        StyleToggle(sound);
        StyleToggle(haptics);
        FocusPop.On(sound);
        FocusPop.On(haptics);

        var nameCaption = UiFactory.Label(cardObject, "NicknameCaption", "Nickname", 64f, new Vector2(0.5f, 1f), new Vector2(780, 90), new Vector2(0, -770));
        nameCaption.Color = ScreenStyle.Ink;
        nameCaption.Alignment = TextAlignment.Left;
        var field = UiFactory.TextField(cardObject, "NicknameField", PlayerData.DefaultPlayerName, new Vector2(0.5f, 1f), new Vector2(780, 140), new Vector2(0, -860), NicknameLimit, fontSize: 68f);
        field.SceneObject.GetComponent<UiImage>()!.Color = ScreenStyle.Mist;
        FocusPop.On(field);
        var hint = UiFactory.Label(cardObject, "NicknameHint", string.Empty, 44f, new Vector2(0.5f, 1f), new Vector2(780, 70), new Vector2(0, -1010));
        hint.Alignment = TextAlignment.Left;
        var hints = cardObject.AddComponent<NicknameHints>();
        hints.field = field;
        hints.hint = hint;

        var back = UiFactory.Button(cardObject, "BackButton", "Back", new Vector2(0.5f, 0f), new Vector2(560, 170), new Vector2(0, 60), ScreenStyle.Sunset, fontSize: 88f);
        OutlineCaption(back);
        FocusPop.On(back);

        var menu = root.AddComponent<SettingsMenu>();
        menu.soundsToggle = sound;
        menu.vibrationToggle = haptics;
        menu.settingsCanvas = canvas;
        if (mainMenuCanvas is not null)
        {
            menu.mainMenuCanvas = mainMenuCanvas;
        }

        menu.volumeBar = bar;
        menu.volumeText = percent;
        down.AddClick(menu, nameof(SettingsMenu.VolumeDown));
        up.AddClick(menu, nameof(SettingsMenu.VolumeUp));
        sound.AddValueChanged(menu, nameof(SettingsMenu.ToggleSounds));
        haptics.AddValueChanged(menu, nameof(SettingsMenu.ToggleVibrations));
        back.AddClick(menu, nameof(SettingsMenu.GoToMainMenu));

        var nickname = root.AddComponent<PlayerNicknameManager>();
        nickname.inputField = field;
        field.OnEndEdit.Add(new UiBinding(nickname, nameof(PlayerNicknameManager.OnSaveName)));

        root.AddComponent<EscapeGoesBack>().button = back;
        root.SetActive(false);
        return root;
    }

    /// <summary>Under the sound switch: a step down, the volume's bar with its percentage, a step up.</summary>
    private static (UiButton Down, UiImage Bar, TextLabel Percent, UiButton Up) VolumeRow(SceneObject card, float top)
    {
        var row = UiFactory.Element(card, "Volume", new Vector2(0.5f, 1f), new Vector2(780, 120), new Vector2(0, top)).SceneObject;
        var down = UiFactory.Button(row, "VolumeDownButton", "-", new Vector2(0f, 0.5f), new Vector2(120, 110), Vector2.Zero, ScreenStyle.Sky, fontSize: 90f);
        var up = UiFactory.Button(row, "VolumeUpButton", "+", new Vector2(1f, 0.5f), new Vector2(120, 110), Vector2.Zero, ScreenStyle.Sky, fontSize: 90f);
        OutlineCaption(down);
        OutlineCaption(up);
        FocusPop.On(down);
        FocusPop.On(up);
        var bar = UiFactory.FillBar(row, "VolumeBar", new Vector2(0f, 0.5f), new Vector2(320, 44), new Vector2(150, 0), ScreenStyle.Mist, ScreenStyle.Leaf, 1f);
        bar.RaycastTarget = false;
        var percent = UiFactory.Label(row, "VolumeText", "100%", 56f, new Vector2(0f, 0.5f), new Vector2(170, 110), new Vector2(480, 0), ScreenStyle.Ink);
        percent.Alignment = TextAlignment.Center;
        return (down, bar, percent, up);
    }

    private static void StyleToggle(UiToggle toggle)
    {
        if (toggle.TargetGraphic is { } box)
        {
            box.Color = ScreenStyle.Mist;
        }

        if (ScreenStyle.CaptionOf(toggle) is { } caption)
        {
            caption.Color = ScreenStyle.Ink;
        }
    }

    internal static void OutlineCaption(Component button)
    {
        if (ScreenStyle.CaptionOf(button) is { } caption)
        {
            ScreenStyle.Outlined(caption, 0.07f);
        }
    }
}
