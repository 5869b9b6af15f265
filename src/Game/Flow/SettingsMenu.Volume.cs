using System.Globalization;
using Platform.Audio;
using Platform.UI;

/// <summary>The master volume beside the sound switch: a bar with a step down and a step up, stored at once.</summary>
public partial class SettingsMenu
{
    /// <summary>One press of a volume button: a tenth of the whole.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Filled as far as the volume goes.</summary>
    public UiImage? volumeBar;

    /// <summary>The volume in percent.</summary>
    public TextLabel? volumeText;

    public void VolumeUp() => SetVolume(PlayerData.Instance.MasterVolume + VolumeStep);

    public void VolumeDown() => SetVolume(PlayerData.Instance.MasterVolume - VolumeStep);

    /// <summary>Stores the volume (on the nearest step, 0 to 1) and applies it at once, unless the sound is off.</summary>
    public void SetVolume(float volume)
    {
        var player = PlayerData.Instance;
        player.MasterVolume = MathF.Round(Math.Clamp(volume, 0f, 1f) / VolumeStep) * VolumeStep;
        AudioListener.Volume = player.ListenerVolume;
        ShowVolume();
    }

    private void ShowVolume()
    {
        var volume = PlayerData.Instance.MasterVolume;
        if (volumeBar is not null)
        {
            volumeBar.FillAmount = volume;
        }

        if (volumeText is not null)
        {
            volumeText.Text = ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
