using Platform.Animation;

namespace Platform.Tests.Animation;

/// <summary>
/// A controller is shared by every animator that plays it, in every engine of the process: games on other threads
/// (tests side by side, a start-up thread) may play it first at the same moment.
/// </summary>
public class SharedControllerTests
{
    private const int Bones = 24;

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Shared");
        var layer = controller.AddLayer("Base");
        for (var s = 0; s < 6; s++)
        {
            var clip = new AnimationClip($"Clip{s}", 1f);
            // Each clip drives the bones in its own order, so the first freeze to meet a bone differs by state.
            for (var b = 0; b < Bones; b++)
            {
                clip.Bone($"Bone{(b * (s + 1) + s) % Bones}").RotateX(10f);
            }

            layer.AddState($"State{s}", clip);
        }

        return controller;
    }

    [Fact]
    public void Freezing_a_controller_on_many_threads_at_once_gives_every_track_its_own_bone()
    {
        const int threads = 8;
        for (var round = 0; round < 50; round++)
        {
            var controller = Controller();
            using var start = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
            {
                start.SignalAndWait();
                controller.Freeze();
            })).ToArray();
            foreach (var worker in workers)
            {
                worker.Start();
            }

            foreach (var worker in workers)
            {
                worker.Join();
            }

            Assert.Equal(Bones, controller.BoneNames.Count);
            Assert.Equal(Bones, controller.BoneNames.Distinct().Count());
            foreach (var state in controller.Layers[0].States)
            {
                var tracks = state.Clip!.Tracks;
                Assert.Equal(tracks.Count, state.TrackBones.Length);
                for (var t = 0; t < tracks.Count; t++)
                {
                    Assert.Equal(tracks[t].BoneName, controller.BoneNames[state.TrackBones[t]]);
                }
            }
        }
    }
}
