using System.Numerics;
using Content.Rescue;
using Game.Tests.CommandLine;
using Game.Tests.Loop;
using Lesson = TutorialHints.Lesson;

namespace Game.Tests.Flow;

/// <summary>The first climbs' lessons in the real game: each at its moment, once, and never again once stored.</summary>
public sealed class TutorialTests
{
    private static TutorialHints Hints => World.Scenes.FindFirst<TutorialHints>()!;

    /// <summary>Runs until <paramref name="until"/> holds, noting each lesson as it comes up with the text on screen.</summary>
    private static List<(Lesson Lesson, string Text)> Watch(LoopSession game, Func<bool> until, int maxFrames)
    {
        var shown = new List<(Lesson, string)>();
        var last = Lesson.None;
        Assert.True(game.Host.RunUntil(() =>
        {
            // Between a level's end and the next base scene there is none for a frame.
            var hints = World.Scenes.FindFirst<TutorialHints>();
            var now = hints?.Showing ?? Lesson.None;
            if (now != last && now != Lesson.None)
            {
                shown.Add((now, hints!.text!.Text));
                Assert.True(hints.panel!.ActiveInHierarchy);
            }

            last = now;
            return until();
        }, maxFrames));
        return shown;
    }

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void Level1_teaches_each_lesson_at_its_moment_once_and_the_next_level_repeats_none()
    {
        using var game = new LoopSession();
        game.RunUntilState("CoreGameState", 600);
        var shown = Watch(game, () => game.State == "FinishMenuState", 60 * 60);

        // The autoplay player steers at once, catches the first person early, carries someone to both ledges and meets
        // the saw; its rope never fills on Level1 (the big power-up gives it a fifth place).
        Assert.Equal(new[] { Lesson.Steer, Lesson.People, Lesson.Ledge, Lesson.Hazard }, shown.Select(s => s.Lesson));
        Assert.All(shown, s => Assert.Equal(TutorialHints.TextOf(s.Lesson), s.Text));
        Assert.Equal((int)(Lesson.Steer | Lesson.People | Lesson.Ledge | Lesson.Hazard), PlayerData.Instance.TutorialLessonsSeen);

        game.RunUntilState("CoreGameState", 60 * 30);
        var later = Watch(game, () => game.State != "CoreGameState", 60 * 60);
        Assert.All(later, s => Assert.Equal(Lesson.Weight, s.Lesson));
    }

    [Fact]
    public void The_weight_lesson_comes_when_the_rope_is_full_and_a_lesson_stored_does_not_come_back_after_a_restart()
    {
        using var dir = new TempDirectory();
        using (var game = new LoopSession(dir.Path) { Autoplay = false })
        {
            // The lessons take in the level's people as the climb starts.
            game.WaitForMenu();
            LoopSession.ClearLevel();
            var man = TrackManager.instance.manCharacter!;
            for (var i = 0; i < 4; i++)
            {
                World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 16f + 1.2f * i, 0f)));
            }

            game.StartClimb();

            // The fourth catch fills the rope while the lesson on people is still up: it gives way at once.
            var slots = man.GetSlotsManager()!;
            var fullAt = -1L;
            var shown = Watch(game, () =>
            {
                fullAt = fullAt < 0 && slots.IsFull ? game.Host.Frames : fullAt;
                return Hints.Showing == Lesson.Weight;
            }, 60 * 10);
            Assert.Equal(new[] { Lesson.Steer, Lesson.People, Lesson.Weight }, shown.Select(s => s.Lesson));
            Assert.InRange(game.Host.Frames - fullAt, 0, 1);
        }

        using var again = new LoopSession(dir.Path) { Autoplay = false };
        again.StartClimb();
        LoopSession.ClearLevel();
        var start = again.Host.Frames;
        Assert.Empty(Watch(again, () => again.Host.Frames > start + 60 * 4, 60 * 5));
    }
}
