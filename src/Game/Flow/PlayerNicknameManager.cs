using Platform.UI;

/// <summary>Binds a text input field to the stored player name.</summary>
public class PlayerNicknameManager : Component
{
    public UiTextInput inputField = null!;

    protected override void OnFirstFrame() => inputField.Text = PlayerData.Instance.PlayerName;

    /// <summary>
    /// Stores the field's text as it stands. The field keeps its own length limit, and a stored name longer
    /// than that shows cut, so what is stored is always what the player sees.
    /// </summary>
    public void OnSaveName() => PlayerData.Instance.PlayerName = inputField.Text;
}
