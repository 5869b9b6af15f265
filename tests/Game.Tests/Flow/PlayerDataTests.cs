/*
 * Checks how PlayerData maps its properties and operations onto the keys of the preference store.
 * A test writes raw values on one side, through Store or through Player, and reads them on the
 * other, which pins down key names, value kinds, defaults, clamping and overflow. Defaults is the
 * table that ClearState is measured against, and Write and Value turn the untyped arguments of a
 * theory into typed store values. Prices and multipliers also depend on WorldParametersManager, so
 * tests that change its tuning values do so before they ask for a price or a factor.
 */
using Platform.Services.Preferences;

namespace Game.Tests.Flow;

public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host
    /// and starts with an empty store.
    /// </summary>
    private readonly GameHost _host = GameHosts.Spine();

    private PreferenceStore Store => _host.Engine.Preferences;

    private static PlayerData Player => PlayerData.Instance;

    public void Dispose() => _host.Dispose();

    // Every key with the value it must hold on first start (and after ClearState), in its stored kind.
    public static readonly Dictionary<string, PreferenceValue> Defaults = new()
    {
        ["SkinProgress"] = PreferenceValue.Of(0f),
        ["skinNumber"] = PreferenceValue.Of(0),
        ["CurrentLevel"] = PreferenceValue.Of(1),
        ["CurrentDisplayedLevel"] = PreferenceValue.Of(1),
        ["EarnedPoints"] = PreferenceValue.Of(0),
        ["IsVibrationActive"] = PreferenceValue.Of(1),
        ["IsSoundsActive"] = PreferenceValue.Of(1),
        ["PlayedLevelsCount"] = PreferenceValue.Of(0),
        ["CameraAB"] = PreferenceValue.Of(0),
        ["PlayerName"] = PreferenceValue.Of("Player"),
        ["SpeedMultiplierLevel"] = PreferenceValue.Of(0),
        ["StrengthMultiplierLevel"] = PreferenceValue.Of(0),
        ["MagnetPowerMultiplierLevel"] = PreferenceValue.Of(0),
        ["CurrentUpgradeLevel"] = PreferenceValue.Of(1),
        ["BlocksForCurrentUpgradeLevel"] = PreferenceValue.Of(0),
        ["MasterVolume"] = PreferenceValue.Of(1f),
    };

    [Fact]
    public void A_fresh_store_reads_the_first_start_profile()
    {
        // Nothing is stored, so the values below are the fallbacks of the properties and not
        // something read back.
        Assert.Empty(Store.Values);
        var p = Player;
        // The two tuples are matched by position, so both must keep the same order. The three
        // level properties that start at 1 instead of 0 are CurrentLevel, CurrentDisplayedLevel
        // and CurrentUpgradeLevel.
        Assert.Equal(
            (0f, 0, 1, 1, 0, true, true, 0, 0, "Player", 0, 0, 0, 1, 0),
            (p.SkinProgress, p.SkinNumber, p.CurrentLevel, p.CurrentDisplayedLevel, p.EarnedPoints, p.IsVibrationActive, p.IsSoundsActive,
                p.LevelsCount, p.CameraABValue, p.PlayerName, p.SpeedMultiplierLevel, p.StrengthMultiplierLevel, p.MagnetPowerMultiplierLevel,
                p.CurrentUpgradeLevel, p.BlocksForCurrentUpgradeLevel));
    }

    [Theory]
    [InlineData("SkinProgress", nameof(PlayerData.SkinProgress), 0.4f, 0.75f)]
    [InlineData("skinNumber", nameof(PlayerData.SkinNumber), 3, 4)]
    [InlineData("CurrentLevel", nameof(PlayerData.CurrentLevel), 7, 8)]
    [InlineData("CurrentDisplayedLevel", nameof(PlayerData.CurrentDisplayedLevel), 9, 10)]
    [InlineData("EarnedPoints", nameof(PlayerData.EarnedPoints), 250, -5)]
    [InlineData("PlayedLevelsCount", nameof(PlayerData.LevelsCount), 12, 13)]
    [InlineData("CameraAB", nameof(PlayerData.CameraABValue), 2, 1)]
    [InlineData("PlayerName", nameof(PlayerData.PlayerName), "Ada", "Грейс")]
    [InlineData("SpeedMultiplierLevel", nameof(PlayerData.SpeedMultiplierLevel), 2, 3)]
    [InlineData("StrengthMultiplierLevel", nameof(PlayerData.StrengthMultiplierLevel), 4, 5)]
    [InlineData("MagnetPowerMultiplierLevel", nameof(PlayerData.MagnetPowerMultiplierLevel), 6, 7)]
    [InlineData("CurrentUpgradeLevel", nameof(PlayerData.CurrentUpgradeLevel), 3, 2)]
    [InlineData("BlocksForCurrentUpgradeLevel", nameof(PlayerData.BlocksForCurrentUpgradeLevel), 8, 9)]
    [InlineData("MasterVolume", nameof(PlayerData.MasterVolume), 0.4f, 0.75f)]
    public void Each_property_reads_and_writes_its_own_key_at_once(string key, string property, object stored, object written)
    {
        // Found by name, so one test body serves int, float and string properties alike.
        var info = typeof(PlayerData).GetProperty(property)!;
        // The stored and written values in the rows all differ from the defaults; a property that
        // looked under a wrong key would return its default and fail.
        Write(key, stored);
        Assert.Equal(stored, info.GetValue(Player));

        info.SetValue(Player, written);
        Assert.Equal(Value(written), Store.Values[key]);
        // A single entry proves that the setter reused the key it reads. A key spelled
        // differently, for example "SkinNumber" for "skinNumber", would add a second one.
        Assert.Single(Store.Values);
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_stored_volume_outside_0_to_1_reads_clamped(float stored, float expected)
    {
        // Goes past the property, so the getter has to do the clamping: 7 becomes 1 and -2 becomes
        // 0. NaN lies on neither side of the range and reads as 1, which is also the default
        // volume.
        Store.SetFloat("MasterVolume", stored);
        Assert.Equal(expected, Player.MasterVolume);
    }

    [Fact]
    public void The_window_is_stored_whole_and_reads_as_none_until_it_is()
    {
        Assert.Null(Player.Window);
        // The fourth number is negative on purpose: it must come back as it is, not clamped to
        // zero.
        Player.Window = (800, 600, 40, -20, true);
        Assert.Equal((800, 600, 40, -20, true), Player.Window);
        // Clearing the profile leaves the window alone, which is why Defaults has no entry for it.
        Player.ClearState();
        Assert.Equal((800, 600, 40, -20, true), Player.Window);
    }

    [Theory]
    [InlineData("IsSoundsActive", nameof(PlayerData.IsSoundsActive), 7, true)]
    [InlineData("IsSoundsActive", nameof(PlayerData.IsSoundsActive), -1, true)]
    [InlineData("IsSoundsActive", nameof(PlayerData.IsSoundsActive), 0, false)]
    [InlineData("IsVibrationActive", nameof(PlayerData.IsVibrationActive), 7, true)]
    [InlineData("IsVibrationActive", nameof(PlayerData.IsVibrationActive), 0, false)]
    public void A_switch_is_on_for_any_non_zero_int_and_is_stored_as_one_or_zero(string key, string property, int stored, bool expected)
    {
        var info = typeof(PlayerData).GetProperty(property)!;
        // Stored as a raw int because the setter can only produce 0 or 1; 7 and -1 have to count
        // as on too.
        Store.SetInt(key, stored);
        Assert.Equal(expected, info.GetValue(Player));

        // Writes the opposite of what was read: a stored 7 reads as on, is switched off and must
        // become 0, while a stored 0 must become 1.
        info.SetValue(Player, !expected);
        Assert.Equal(PreferenceValue.Of(expected ? 0 : 1), Store.Values[key]);
    }

    [Theory]
    [InlineData(nameof(PlayerData.IncrementLevel), 2, 2, 0)]
    [InlineData(nameof(PlayerData.IncrementRealLevel), 2, 1, 0)]
    [InlineData(nameof(PlayerData.IncrementDisplayedLevel), 1, 2, 0)]
    [InlineData(nameof(PlayerData.IncrementLevelsCount), 1, 1, 1)]
    public void Increments_on_a_fresh_store(string operation, int level, int displayed, int played)
    {
        // IncrementLevel raises the real and the displayed level together, the next two raise one
        // of them each, and IncrementLevelsCount touches neither.
        typeof(PlayerData).GetMethod(operation)!.Invoke(Player, null);

        // The fallback of 1 stands in for a level key that is absent, so a level the operation
        // left alone reads as on a first start.
        Assert.Equal((level, displayed, played), (Store.GetInt("CurrentLevel", 1), Store.GetInt("CurrentDisplayedLevel", 1), Store.GetInt("PlayedLevelsCount")));
    }

    /// <summary>
    /// In each row the expected value comes before the argument. Spending int.MaxValue from -10
    /// would give -2,147,483,657, below the int's range, so it stops at int.MinValue. Spending
    /// int.MinValue from 0 would give one more than int.MaxValue and stops there.
    /// </summary>
    [Theory]
    [InlineData(nameof(PlayerData.IncrementLevel), "CurrentLevel", int.MaxValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.IncrementLevel), "CurrentDisplayedLevel", int.MaxValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.IncrementRealLevel), "CurrentLevel", int.MaxValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.IncrementDisplayedLevel), "CurrentDisplayedLevel", int.MaxValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.IncrementLevelsCount), "PlayedLevelsCount", int.MaxValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.AddPoints), "EarnedPoints", 10, int.MaxValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.AddPoints), "EarnedPoints", -10, int.MinValue, int.MinValue)]
    [InlineData(nameof(PlayerData.SpendPoints), "EarnedPoints", -10, int.MinValue, int.MaxValue)]
    [InlineData(nameof(PlayerData.SpendPoints), "EarnedPoints", 0, int.MaxValue, int.MinValue)]
    [InlineData(nameof(PlayerData.UpgradeLevel), "StrengthMultiplierLevel", int.MaxValue, int.MaxValue, Enums.UpgradeItem.Strength)]
    public void Counters_and_points_stop_at_the_ends_of_the_int_instead_of_wrapping(string operation, string key, int stored, int expected, object? argument = null)
    {
        Store.SetInt(key, stored);

        // Invoke takes null for a method without parameters, otherwise an array holding the one
        // argument.
        typeof(PlayerData).GetMethod(operation)!.Invoke(Player, argument is null ? null : new[] { argument });

        Assert.Equal(expected, Store.GetInt(key));
    }

    [Theory]
    [InlineData(0, -4, 1, 1)]
    [InlineData(int.MinValue, 3, 1, 3)]
    public void A_stored_level_below_one_reads_as_one_and_is_mended_with_one_warning(int level, int displayed, int mendedLevel, int mendedDisplayed)
    {
        Store.SetInt("CurrentLevel", level);
        Store.SetInt("CurrentDisplayedLevel", displayed);
        // Reading already hides the bad values before anything is mended: 0 and -4 read as 1 and
        // 1, while a good displayed level of 3 stays 3.
        Assert.Equal((1, Math.Max(1, displayed)), (Player.CurrentLevel, Player.CurrentDisplayedLevel));

        // The first call writes the corrected levels; the second finds nothing below 1 and must
        // add no further warning. In the first row both levels are bad and still share one
        // warning.
        Player.MendLevels();
        Player.MendLevels();

        Assert.Equal((mendedLevel, mendedDisplayed), (Store.GetInt("CurrentLevel"), Store.GetInt("CurrentDisplayedLevel")));
        Assert.Single(_host.Engine.Log.Entries, e => e.Level == Platform.Logging.LogLevel.Warning && e.Message.Contains("below 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Spending_more_points_than_stored_leaves_a_negative_balance()
    {
        Player.AddPoints(60);
        Player.AddPoints(40);
        // 60 + 40 - 150 = -50: the balance is not held at zero and the spending is not refused.
        Player.SpendPoints(150);

        Assert.Equal(-50, Store.GetInt("EarnedPoints"));
    }

    /// <summary>
    /// The price is 100 + 25 * n * (n + 1) / 2 for level n, so level 5 costs 100 + 25 * 15 = 475. A
    /// negative level is priced like level 0. At 13,107 the sum would be 2,147,582,050, beyond
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 125)]
    [InlineData(2, 175)]
    [InlineData(3, 250)]
    [InlineData(4, 350)]
    [InlineData(5, 475)]
    [InlineData(-3, 100)]
    [InlineData(1000, 12_512_600)]
    // 50,075,125 is beyond a float's exact range: it comes back as the nearest float, 50,075,124.
    [InlineData(2001, 50_075_124)]
    // The sum passes the int's end at level 13,107 and would wrap negative; from there it stops at the end.
    [InlineData(13_106, 2_147_254_400)] // 2,147,254,375 as its nearest float
    [InlineData(13_107, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_price_of_the_next_speed_level_follows_the_series(int level, int price)
    {
        Store.SetInt("SpeedMultiplierLevel", level);

        Assert.Equal(price, Player.GetUpgradePrice(Enums.UpgradeItem.Speed));
    }

    [Fact]
    public void Buying_a_level_raises_only_that_item_and_its_price()
    {
        // Starts from level 0, so the price moves one step along the series, from 100 to 125,
        // while the other two items stay at the price of level 0.
        Player.UpgradeLevel(Enums.UpgradeItem.Speed);

        Assert.Equal(1, Player.GetUpgradeLevel(Enums.UpgradeItem.Speed));
        Assert.Equal(125, Player.GetUpgradePrice(Enums.UpgradeItem.Speed));
        Assert.Equal(100, Player.GetUpgradePrice(Enums.UpgradeItem.Strength));
        Assert.Equal(100, Player.GetUpgradePrice(Enums.UpgradeItem.MagnetPower));
    }

    [Theory]
    [InlineData(Enums.UpgradeItem.Speed, "SpeedMultiplierLevel", 13, 4f)]
    [InlineData(Enums.UpgradeItem.Strength, "StrengthMultiplierLevel", 26, 9f)]
    [InlineData(Enums.UpgradeItem.MagnetPower, "MagnetPowerMultiplierLevel", 39, 0.25f)]
    public void Each_item_prices_and_multiplies_with_its_own_tuning_values(Enums.UpgradeItem item, string key, int price, float multiplier)
    {
        // At level 2 the price is the base plus three steps and the factor is the base squared.
        // Speed gives 10 + 3 * 1 = 13 and 2 * 2 = 4, Strength 20 + 3 * 2 = 26 and 9, MagnetPower
        // 30 + 3 * 3 = 39 and 0.25. The values differ between the items, so a mix-up shows in the
        // result.
        var world = WorldParametersManager.Instance;
        (world.baseSpeedUpgradePrice, world.baseSpeedStepPricePerLevel, world.baseSpeedMultiplierPerLevel) = (10, 1, 2f);
        (world.baseStrengthUpgradePrice, world.baseStrengthStepPricePerLevel, world.baseStrengthMultiplierPerLevel) = (20, 2, 3f);
        (world.baseMagnetPowerUpgradePrice, world.baseMagnetStepPricePerLevel, world.baseMagnetPowerMultiplierPerLevel) = (30, 3, 0.5f);
        Store.SetInt(key, 2);

        Assert.Equal(2, Player.GetUpgradeLevel(item));
        Assert.Equal(price, Player.GetUpgradePrice(item));
        Assert.Equal(multiplier, Player.GetUpgradeMultiplier(item));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.05f)]
    // 1.05 squared in single precision: 1.1024998, the float next to 1.1025.
    [InlineData(2, 1.05f * 1.05f)]
    public void The_default_multiplier_is_one_point_oh_five_to_the_level_in_single_precision(int level, float expected)
    {
        Store.SetInt("StrengthMultiplierLevel", level);

        // Compared without a tolerance, so the result has to be exactly this float and not a close
        // neighbour.
        Assert.Equal(expected, Player.GetUpgradeMultiplier(Enums.UpgradeItem.Strength));
    }

    [Fact]
    public void A_multiplier_that_comes_out_as_zero_reads_one()
    {
        WorldParametersManager.Instance.baseMagnetPowerMultiplierPerLevel = 0f;
        // The level must be above zero here: zero to the power of 0 is 1 anyway and would not
        // reach the replacement of a zero factor.
        Store.SetInt("MagnetPowerMultiplierLevel", 1);

        Assert.Equal(1f, Player.GetUpgradeMultiplier(Enums.UpgradeItem.MagnetPower));
    }

    [Fact]
    public void An_item_outside_the_enumeration_has_level_one_price_zero_factor_one_and_cannot_be_bought()
    {
        // C# lets any int be cast to an enum, so a value without a named item can reach these
        // methods.
        var unknown = (Enums.UpgradeItem)3;

        Player.UpgradeLevel(unknown);

        Assert.Equal((1, 0, 1f), (Player.GetUpgradeLevel(unknown), Player.GetUpgradePrice(unknown), Player.GetUpgradeMultiplier(unknown)));
        // The attempt to buy must not leave a key behind for an item that does not exist.
        Assert.Empty(Store.Values);
    }

    [Fact]
    public void ClearState_writes_every_default_over_a_played_profile()
    {
        // Each value set here differs from its default, so a key that ClearState forgot would show
        // up below.
        var p = Player;
        (p.SkinProgress, p.SkinNumber, p.CurrentLevel, p.CurrentDisplayedLevel, p.EarnedPoints) = (0.5f, 2, 9, 11, 300);
        (p.IsVibrationActive, p.IsSoundsActive, p.LevelsCount, p.CameraABValue, p.PlayerName) = (false, false, 14, 2, "Ada");
        (p.SpeedMultiplierLevel, p.StrengthMultiplierLevel, p.MagnetPowerMultiplierLevel) = (1, 2, 3);
        (p.CurrentUpgradeLevel, p.BlocksForCurrentUpgradeLevel, p.MasterVolume) = (4, 5, 0.3f);
        // Guards the test itself: all 16 keys must have been written. A new entry in Defaults that
        // is not also set above fails here.
        Assert.Equal(Defaults.Count, Store.Values.Count);

        p.ClearState();

        // Both sides are sorted because the order of a dictionary is not guaranteed. Whole pairs
        // are compared, so missing keys and extra keys fail as well as wrong values.
        Assert.Equal(Defaults.OrderBy(kv => kv.Key), Store.Values.OrderBy(kv => kv.Key));
    }

    [Fact]
    public void The_profile_survives_a_reload_of_the_base_scene_and_Create_keeps_it()
    {
        // Both references are taken before the reload, to compare identities afterwards.
        var profile = PlayerData.Instance;
        var manager = GameManager.instance;
        Player.EarnedPoints = 42;

        _host.Engine.Scenes.LoadSingle(0);
        _host.RunFrames(1);
        PlayerData.Create();

        // A different GameManager proves that the scene was really rebuilt; without this the
        // unchanged profile would prove little.
        Assert.NotSame(manager, GameManager.instance);
        Assert.Same(profile, PlayerData.Instance);
        Assert.Equal(42, PlayerData.Instance.EarnedPoints);
    }

    /// <summary>
    /// Stores a boxed value under the kind that matches its runtime type. Anything other than int,
    /// float or string fails at the cast, so the switches, which are bool properties kept as ints,
    /// have a test of their own.
    /// </summary>
    private void Write(string key, object value)
    {
        switch (value)
        {
            case int i:
                Store.SetInt(key, i);
                break;
            case float f:
                Store.SetFloat(key, f);
                break;
            default:
                Store.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>
    /// Builds the store value expected for a boxed one. It has to handle the same types as Write,
    /// because the same theory rows go through both.
    /// </summary>
    private static PreferenceValue Value(object value) => value switch
    {
        int i => PreferenceValue.Of(i),
        float f => PreferenceValue.Of(f),
        _ => PreferenceValue.Of((string)value),
    };
}
