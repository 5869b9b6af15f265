using Platform.UI;

/// <summary>
/// Binds a text input field to the stored player name. A player who has not chosen a name (none stored, or the
/// default one) sees an empty field with the default name as its placeholder, so what they type is their name, not
/// something typed after "Player".
/// </summary>
public class PlayerNicknameManager : Component
{
    public UiTextInput inputField = null!;

    protected override void OnFirstFrame()
    {
        var name = PlayerData.Instance.PlayerName;
        inputField.Text = name == PlayerData.DefaultPlayerName ? string.Empty : name;
    }

    /// <summary>
    /// Stores the field's text as it stands. The field keeps its own length limit, and a stored name longer
    /// than that shows cut, so what is stored is always what the player sees. An empty field over a name never
    /// chosen changes nothing: the default stays.
    /// </summary>
    public void OnSaveName()
    {
        var player = PlayerData.Instance;
        if (inputField.Text.Length == 0 && player.PlayerName == PlayerData.DefaultPlayerName)
        {
            return;
        }

        player.PlayerName = inputField.Text;
    }
}
