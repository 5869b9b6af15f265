/*
 * Checks that effects played through EffectPool match freshly cloned ones, and that the pool keeps
 * its copies within bounds. A pooled copy comes from Warm, ahead of time, or from an earlier Play,
 * and is played again once it has finished. Tests compare such copies with clones made by
 * World.Instantiate, by particle positions or by settings, and use CountOf to see how many copies
 * the pool holds. Waiting 1.5 simulated seconds lets a puff finish.
 */
using System.Numerics;
using Content.Art;
using Platform.Particles;
using Platform.Rendering;

namespace Game.Tests.Services;

public class EffectPoolTests
{
    /// <summary>
    /// Two places well apart, so a copy that stays where it was first played shows up in the second
    /// picture.
    /// </summary>
    private static readonly Vector3 First = new(1f, 2f, 3f);
    private static readonly Vector3 Second = new(-4f, 6f, 0.5f);

    private static GameHost Host() => GameHosts.Fixture(scene => scene.Create("Ground"));

    // Where every particle of the effects is, oldest first: what the player sees of them.
    private static List<Vector3> Picture(params SceneObject[] effects)
    {
        var picture = new List<Vector3>();
        foreach (var effect in effects)
        {
            var system = effect.GetComponent<ParticleSystem>()!;
            for (var i = 0; i < system.ParticleCount; i++)
            {
                picture.Add(system.WorldPosition(system.GetParticle(i)));
            }
        }

        return picture;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_puff_plays_particle_for_particle_as_a_fresh_clone_whether_warm_or_finished(bool warm)
    {
        var template = ParticleTemplates.CreatePuff();
        // Each run has a host of its own, so the fresh and the pooled run start from the same
        // state and their positions can be compared exactly. Without pooling, the warm flag
        // changes nothing.
        List<Vector3> Run(bool pooled)
        {
            using var host = Host();
            if (pooled && warm)
            {
                EffectPool.Warm(template, 1);
            }

            SceneObject Spawn(Vector3 at) => pooled ? EffectPool.Play(template, at, Quaternion.Identity) : World.Instantiate(template, at, Quaternion.Identity);

            var first = Spawn(First);
            var system = first.GetComponent<ParticleSystem>()!;
            host.RunFrames(5);
            // Must be taken now: when pooled, the second puff reuses this same particle system,
            // and the early particles are gone by then.
            var early = Picture(first);
            host.RunSeconds(1.5);
            Assert.False(system.IsAlive);

            // The second puff is the first copy played again when pooled.
            var second = Spawn(Second);
            // Checks both directions at once: the pooled run must get the same object back, and
            // the fresh run must get a different one.
            Assert.Equal(pooled, ReferenceEquals(first, second));
            host.RunFrames(7);
            return early.Concat(Picture(second)).ToList();
        }

        var fresh = Run(pooled: false);
        // Two empty pictures would be equal too, so the comparison below means something only if
        // particles were seen.
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh, Run(pooled: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_played_again_after_its_template_changed_has_every_setting_a_fresh_clone_made_then_has(bool warm)
    {
        using var host = Host();
        var template = ParticleTemplates.CreatePuff();
        // Two ways to leave one idle copy in the pool: made ahead and never played, or played
        // until it finished.
        if (warm)
        {
            EffectPool.Warm(template, 1);
        }
        else
        {
            EffectPool.Play(template, First, Quaternion.Identity);
            host.RunSeconds(1.5);
        }

        var system = template.GetComponent<ParticleSystem>()!;
        foreach (var setting in Settings())
        {
            // The template changes only after the pool holds its copy, so the copy has to take the
            // new values over when it is played.
            setting.SetValue(system, Changed(setting.GetValue(system)));
        }

        var reused = EffectPool.Play(template, Second, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        var fresh = World.Instantiate(template, Second, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        // The directly cloned one is not counted, so a count of 1 shows that Play reused the old
        // copy instead of making a second.
        Assert.Equal(1, EffectPool.CountOf(template));
        foreach (var setting in Settings())
        {
            Assert.True(SameSetting(setting.GetValue(fresh), setting.GetValue(reused)), setting.Name);
        }
    }

    // Every setting of a particle system but the one the pool owns: its copies wait to be played again.
    private static IEnumerable<System.Reflection.PropertyInfo> Settings() =>
        typeof(ParticleSystem).GetProperties().Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.Name != nameof(ParticleSystem.DestroyWhenFinished));

    /// <summary>
    /// Gives a value that differs from the current one, such as 1 to 1.37 for a float or false to
    /// true. A null setting is taken to be a colour array and gets two colours. An unlisted type
    /// throws, so a new kind of setting cannot slip through unchanged.
    /// </summary>
    private static object? Changed(object? value) => value switch
    {
        float f => f + 0.37f,
        int i => i + 3,
        bool b => !b,
        Color c => new Color(c.G, c.B, c.R * 0.5f, 0.4f),
        Vector3 v => v + new Vector3(1f, 2f, 3f),
        List<ParticleBurst> bursts => new List<ParticleBurst>(bursts) { new(0.2f, 5) },
        null => new[] { Color.White, Color.ParseHex("#FF0000") },
        Color[] colors => colors.Append(Color.ParseHex("#00FF00")).ToArray(),
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(o => !o.Equals(e)),
        _ => throw new InvalidOperationException($"no changed value for {value.GetType().Name}: extend this table"),
    };

    /// <summary>
    /// Collections are compared element by element, since the copy and the clone may hold separate
    /// lists with equal content. If only one side is null, Equals decides and gives false.
    /// </summary>
    private static bool SameSetting(object? a, object? b) => a is System.Collections.IEnumerable x && b is System.Collections.IEnumerable y
        ? x.Cast<object>().SequenceEqual(y.Cast<object>())
        : Equals(a, b);

    [Fact]
    public void A_warm_copy_runs_no_moment_until_played_and_then_plays_where_and_under_what_it_is_asked()
    {
        using var host = Host();
        var template = ParticleTemplates.CreateConfetti();
        EffectPool.Warm(template, 1);
        var simulation = host.Engine.GetSystem<ParticleSimulation>()!;
        host.RunFrames(3);
        // The warmed copy exists, yet the simulation must not list it, so it costs no work while
        // it waits.
        Assert.Empty(simulation.Systems);

        // The ground object plays the part of the camera. Moving and scaling it makes a difference
        // between local and world placement visible.
        var camera = host.Engine.Scenes.Find("Ground")!;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.LocalScale = new Vector3(2f);
        var confetti = EffectPool.Play(template, camera);
        Assert.Same(camera, confetti.Parent);
        Assert.Equal(template.Transform.LocalPosition, confetti.Transform.LocalPosition);
        // The copy's own scale stays at one, so it inherits the parent's factor of two instead of
        // cancelling it.
        Assert.Equal(Vector3.One, confetti.Transform.LocalScale);
        Assert.True(confetti.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Single(simulation.Systems);
        Assert.Equal(1, EffectPool.CountOf(template));
    }

    [Fact]
    public void Copies_are_capped_per_template_the_extra_ones_destroy_themselves_and_copies_gone_with_their_scene_are_forgotten()
    {
        using var host = Host();
        var template = ParticleTemplates.CreatePuff();
        var copies = new List<SceneObject>();
        // The <= asks for one copy more than the cap. No time passes between the calls, so none
        // has finished and each must be a separate object.
        for (var i = 0; i <= EffectPool.MaxPerTemplate; i++)
        {
            copies.Add(EffectPool.Play(template, new Vector3(i, 0f, 0f), Quaternion.Identity));
        }

        Assert.Equal(copies.Count, copies.Distinct().Count());
        Assert.Equal(EffectPool.MaxPerTemplate, EffectPool.CountOf(template));
        host.RunSeconds(1.5);
        // The last copy came when the pool was full, so it destroys itself after playing, while
        // the pooled ones stay for reuse.
        Assert.True(copies[^1].IsDestroyed);
        Assert.All(copies.Take(EffectPool.MaxPerTemplate), c => Assert.False(c.IsDestroyed));

        // Destroyed copies leave the pool; the next puff is a new clone.
        foreach (var copy in copies)
        {
            World.Destroy(copy);
        }

        // Lets the destruction take effect before the next Play, which must then skip the dead
        // copies and count only the new one.
        host.RunFrames(1);
        var next = EffectPool.Play(template, Vector3.Zero, Quaternion.Identity);
        Assert.DoesNotContain(next, copies);
        Assert.Equal(1, EffectPool.CountOf(template));
    }

    [Fact]
    public void A_template_with_more_than_particles_is_cloned_every_time()
    {
        using var host = Host();
        var template = ParticleTemplates.CreatePuff();
        // One component besides the particles is enough to keep the template out of the pool: Warm
        // asks for two copies and the count stays 0.
        template.AddComponent<MeshRenderer>();
        EffectPool.Warm(template, 2);
        Assert.Equal(0, EffectPool.CountOf(template));

        var first = EffectPool.Play(template, First, Quaternion.Identity);
        host.RunSeconds(1.5);
        var second = EffectPool.Play(template, Second, Quaternion.Identity);
        Assert.NotSame(first, second);
        // Nothing keeps the clone for reuse, so it must have destroyed itself once its particles
        // ended.
        Assert.True(first.IsDestroyed);
    }
}
