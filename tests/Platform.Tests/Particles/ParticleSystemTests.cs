/*
 * Checks the particle ring, timing, spaces, clean-up and repeatability of ParticleSystem. Template
 * builds an object outside any scene, and the tests instantiate it to get a live copy that carries
 * its settings. Play or Emit creates particles at once, and host frames of a sixtieth of a second
 * age, move and expire them. Settings that shape new particles therefore have to be in place
 * before either call.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Particles;
using Platform.Scenes;

namespace Platform.Tests.Particles;

public class ParticleSystemTests
{
    private static SceneObject Template(int max, float lifetime, params ParticleBurst[] bursts)
    {
        var template = new SceneObject("Effect");
        var system = template.AddComponent<ParticleSystem>();
        system.MaxParticles = max;
        system.Duration = 0.2f;
        system.Bursts = bursts.ToList();
        // Equal limits take the randomness out of the lifetime, so the tests can work out when
        // particles expire.
        system.StartLifetimeMin = system.StartLifetimeMax = lifetime;
        return template;
    }

    [Fact]
    public void A_full_ring_overwrites_its_oldest_particles()
    {
        using var host = TestEngines.Empty();
        var system = host.Engine.Scenes.Instantiate(Template(4, 5f)).GetComponent<ParticleSystem>()!;
        system.Emit(2);
        // 30 frames age the first pair by half a second, well short of their 5 second lifetime, so
        // only the ring's size can remove one. Three more make five particles for four slots.
        host.RunFrames(30);
        system.Emit(3);

        Assert.Equal(4, system.ParticleCount);
        // Oldest first: one survivor of the first pair (half a second old), then the three new ones.
        Assert.Equal(0.5f, system.GetParticle(0).Age, 2);
        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(0f, system.GetParticle(i).Age, 3);
        }
    }

    [Fact]
    public void Particles_expire_and_the_ring_is_reused()
    {
        using var host = TestEngines.Empty();
        var system = host.Engine.Scenes.Instantiate(Template(8, 0.5f, new ParticleBurst(0f, 6))).GetComponent<ParticleSystem>()!;
        system.Play();
        // The burst at time 0 fires inside Play, so the particles exist before any frame has run.
        Assert.Equal(6, system.ParticleCount);
        // 35 frames are about 0.58 seconds, past both the 0.5 second lifetime and the 0.2 second
        // duration.
        host.RunFrames(35);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);

        system.Play();
        Assert.Equal(6, system.ParticleCount);
        Assert.True(system.IsAlive);
    }

    [Fact]
    public void Bursts_and_emission_follow_the_clock_and_gravity_pulls()
    {
        using var host = TestEngines.Empty();
        var template = Template(100, 3f, new ParticleBurst(0f, 5), new ParticleBurst(0.1f, 5));
        var system = template.GetComponent<ParticleSystem>()!;
        system.EmissionRate = 60f;
        system.Duration = 0.5f;
        system.GravityModifier = 1f;
        // With no starting speed and no radius, gravity alone can give these particles a velocity.
        system.StartSpeedMin = system.StartSpeedMax = 0f;
        system.ShapeRadius = 0f;
        var live = host.Engine.Scenes.Instantiate(template).GetComponent<ParticleSystem>()!;
        live.Play();
        Assert.Equal(5, live.ParticleCount);
        host.RunFrames(30); // half a second: both bursts and 30 emitted
        // Two bursts of 5 plus 60 a second for half a second make 40. The tolerance of 1 allows
        // for rounding where the emission ends.
        Assert.Equal(40, live.ParticleCount, 1f);
        // The 0.5 second duration is over, so playing has stopped, although particles with a 3
        // second lifetime are still there.
        Assert.False(live.IsPlaying);
        // Half a second of gravity gives roughly -4.9, so -4 leaves some room.
        Assert.True(live.GetParticle(0).Velocity.Y < -4f, "the first particles fall");
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 10f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_ones_stay(ParticleSpace space, float expectedX)
    {
        using var host = TestEngines.Empty();
        var template = Template(4, 5f);
        var system = template.GetComponent<ParticleSystem>()!;
        system.Space = space;
        system.StartSpeedMin = system.StartSpeedMax = 0f;
        system.ShapeRadius = 0f;
        var live = host.Engine.Scenes.Instantiate(template).GetComponent<ParticleSystem>()!;
        live.Emit(1);
        // The object moves only after the particle was made at the origin, so a local particle is
        // carried along to x = 10 and a world one stays at 0.
        live.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Z points the object's own down axis sideways, so gravity applied
        // along local axes would fail the height check at the end.
        live.Transform.Rotation = Mathematics.Rotations.Euler(0, 0, 90);
        host.RunFrames(1);
        Assert.Equal(expectedX, live.WorldPosition(live.GetParticle(0)).X, 3);
        // Gravity pulls down in the world whichever way the object is turned.
        var before = live.WorldPosition(live.GetParticle(0)).Y;
        live.GravityModifier = 1f;
        host.RunFrames(5);
        Assert.True(live.WorldPosition(live.GetParticle(0)).Y < before);
    }

    [Fact]
    public void A_finished_effect_destroys_its_object_when_asked()
    {
        using var host = TestEngines.Empty();
        var template = Template(8, 0.25f, new ParticleBurst(0f, 4));
        var system = template.GetComponent<ParticleSystem>()!;
        system.PlayOnActivate = true;
        system.DestroyWhenFinished = true;
        var clone = host.Engine.Scenes.Instantiate(template);
        // 5 frames are about 0.08 seconds, so the effect is still running. With the 20 after them
        // it is about 0.42 seconds, past the 0.25 second lifetime, and the object must be gone.
        host.RunFrames(5);
        Assert.False(clone.IsDestroyed);
        host.RunFrames(20);
        Assert.True(clone.IsDestroyed);
        // The simulation must drop the destroyed system too, or it would go on stepping it.
        Assert.Empty(host.Engine.GetSystem<ParticleSimulation>()!.Systems);
        Assert.False(system.IsAlive); // the template itself never played

        // The template is in no scene, so Play has no effect on it.
        system.Play();
        Assert.False(system.IsPlaying);
        clone = host.Engine.Scenes.Instantiate(template);
        // Emit on an inactive object adds no particles.
        clone.SetActive(false);
        clone.GetComponent<ParticleSystem>()!.Emit(3);
        Assert.Equal(0, clone.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    [Fact]
    public void Start_colour_reaches_new_particles_and_runs_of_one_seed_match()
    {
        // Each run gets a host of its own with the same seed, and a static local function cannot
        // capture state that would link the two.
        static Vector3[] Run()
        {
            using var host = new GameHost(new EngineOptions { Seed = 11 });
            host.Engine.Scenes.SetBuildList(new[] { new SceneDefinition("Base", _ => { }) });
            host.Engine.Scenes.LoadNow(0);
            var system = host.Engine.Scenes.Instantiate(Template(16, 2f, new ParticleBurst(0f, 8))).GetComponent<ParticleSystem>()!;
            // The colour must be set before Play, because the burst creates its particles during
            // that call.
            system.StartColor = new Mathematics.Color(1, 0, 0);
            system.Play();
            host.RunFrames(10);
            Assert.Equal(new Mathematics.Color(1, 0, 0), system.GetParticle(3).Color);
            var positions = new Vector3[system.ParticleCount];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = system.GetParticle(i).Position;
            }

            return positions;
        }

        // The arrays are compared element by element without a tolerance, so a position that
        // differs even slightly fails.
        Assert.Equal(Run(), Run());
    }
}
