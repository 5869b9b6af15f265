/*
 * Checks which haptic preset each game moment requests, by playing it through the current
 * VibrationManager and reading what the engine's haptics service recorded.
 */
using Platform.Services.Haptics;

namespace Game.Tests.Services;

public sealed class VibrationManagerTests : IDisposable
{
    private readonly GameHost _host = GameHosts.Spine();

    private HapticsService Haptics => _host.Engine.Haptics;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The last two rows, 8 and -1, match no listed moment. Their null preset means that no request
    /// may reach the service at all, not merely that nothing is played.
    /// </summary>
    [Theory]
    [InlineData(VibrationManager.Vibration.Finish, HapticPreset.HeavyImpact)]
    [InlineData(VibrationManager.Vibration.Death, HapticPreset.HeavyImpact)]
    [InlineData(VibrationManager.Vibration.PowerUp, HapticPreset.LightImpact)]
    [InlineData(VibrationManager.Vibration.MobCollection, HapticPreset.SoftImpact)]
    [InlineData(VibrationManager.Vibration.DestructibleObstacle, HapticPreset.MediumImpact)]
    [InlineData(VibrationManager.Vibration.FallingObstacle, HapticPreset.MediumImpact)]
    [InlineData(VibrationManager.Vibration.DeathObstacle, HapticPreset.Failure)]
    [InlineData(VibrationManager.Vibration.DropCharsPoint, HapticPreset.RigidImpact)]
    [InlineData((VibrationManager.Vibration)8, null)]
    [InlineData((VibrationManager.Vibration)(-1), null)]
    public void Each_game_moment_plays_its_preset_once(VibrationManager.Vibration moment, HapticPreset? preset)
    {
        VibrationManager.instance.PlayVibration(moment);

        // Each case has a new host, so the whole list is compared and a second preset would fail.
        Assert.Equal(preset is null ? Array.Empty<HapticPreset>() : new[] { preset.Value }, Haptics.Played);
        Assert.Equal(preset is null ? 0 : 1, Haptics.RequestCount);
    }

    [Fact]
    public void With_haptics_switched_off_the_request_is_forwarded_and_nothing_is_felt()
    {
        // The manager does not check the switch itself: the service counts the request but records
        // nothing as played.
        Haptics.Enabled = false;

        VibrationManager.instance.PlayVibration(VibrationManager.Vibration.Death);

        Assert.Equal(1, Haptics.RequestCount);
        Assert.Empty(Haptics.Played);
    }

    [Fact]
    public void The_manager_activated_last_is_the_instance()
    {
        var first = VibrationManager.instance;

        // Spawned while the first manager still exists, so the newcomer must take over the static
        // instance rather than give way.
        var second = GameHosts.Spawn<VibrationManager>();

        Assert.NotNull(first);
        Assert.Same(second, VibrationManager.instance);
    }
}
