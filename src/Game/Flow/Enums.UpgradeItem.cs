/// <summary>The game's shared enumerations; each area of the game adds its own in its own file.</summary>
public static partial class Enums
{
    /// <summary>The upgrades the player can buy with points.</summary>
    public enum UpgradeItem
    {
        Speed = 0,
        Strength = 1,
        MagnetPower = 2,
    }
}
