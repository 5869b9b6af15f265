using Autoplay;
using Content;
using Platform.Animation;

namespace Game.Tests.Reliability;

/// <summary>People out of the camera's view are not posed each frame; the game must play the same all the same.</summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public class OutOfViewPosingTests
{
    [Fact]
    public void The_climb_the_screens_and_the_profile_are_the_same_whether_or_not_animators_out_of_view_pose()
    {
        var (everyFrame, _) = Play(poseOutOfView: true);
        var (inView, leftBehind) = Play(poseOutOfView: false);

        Assert.True(leftBehind > 0, "no animator was out of view at the end: the run shows nothing");
        Assert.Equal(everyFrame, inView);
    }

    // The busiest level from its start, played by the autoplay player for forty seconds: where the climber is and
    // which screen shows, every ten frames, then every stored profile value.
    private static (List<string> Trace, int LeftBehind) Play(bool poseOutOfView)
    {
        using var host = GameBootstrap.CreateHost(new EngineOptions { Seed = 9, Input = new AutoplayPlayer() }, engine =>
        {
            engine.GetSystem<AnimationSystem>()!.PoseOutOfView = poseOutOfView;
            engine.Preferences.SetInt("CurrentLevel", 12);
        });
        var trace = new List<string>();
        for (var i = 0; i < 240; i++)
        {
            host.RunFrames(10);
            var man = TrackManager.instance?.manCharacter;
            trace.Add($"{host.Frames} {GameManager.instance?.topState?.GetName()} {man?.Transform.Position} {man?.realWeight}");
        }

        foreach (var (key, value) in host.Engine.Preferences.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            trace.Add($"{key}={value}");
        }

        var animators = new List<Animator>();
        World.Scenes.FindAll(animators);
        return (trace, animators.Count(a => !a.IsPoseCurrent));
    }
}
