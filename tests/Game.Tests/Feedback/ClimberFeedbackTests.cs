/*
 * Plays the climber on a test wall and checks its feedback: which sounds are played and at what
 * pitch, how the body colour follows the load on the rope, and where and in what colour dust
 * appears. ClimbWall provides the engine, the rig and any people or pickups, and the tests step
 * its host until a state is reached. Sounds are read back from the engine's recording backend,
 * colours from the material, and dust by searching the scene for puff objects.
 */
using System.Numerics;
using Characters;
using Content.Audio;
using Content.Climber;
using Content.Wall;
using Game.Tests.Climber;
using Platform.Audio;
using Platform.Particles;
using Prefabs.Characters;

namespace Game.Tests.Feedback;

/// <summary>The climber's sounds, dust and load tint, on the real climber rig.</summary>
public sealed class ClimberFeedbackTests
{
    private static RecordingAudioBackend Recorder(ClimbWall wall) => AudioSystem.Of(wall.Host.Engine)!.Recorder;

    private static CharacterAudio Audio(ClimbWall wall) => wall.Parts.Root.GetComponent<CharacterAudio>()!;

    [Theory]
    [InlineData(true, 0.79f, 0.81f)]
    [InlineData(false, 0.99f, 1.01f)]
    public void Power_up_sounds_draw_their_pitch_from_their_own_range(bool big, float low, float high)
    {
        using var wall = new ClimbWall();
        var audio = Audio(wall);
        var pitches = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            if (big)
            {
                audio.BigPowerUpSound();
            }
            else
            {
                audio.SmallPowerUpSound();
            }

            pitches.Add(audio.powerUpsAudio!.Pitch);
        }

        // With the big range, 0.79 to 0.81, the 200 pitches must spread over more than 0.016, so a
        // constant pitch fails even though it lies in range.
        Assert.All(pitches, p => Assert.InRange(p, low, high));
        // Drawn afresh each time, across most of the range.
        Assert.True(pitches.Max() - pitches.Min() > (high - low) * 0.8f);
        Assert.All(Recorder(wall).Played, s => Assert.Same(GameSounds.PowerUp, s.Clip));
    }

    [Theory]
    [InlineData(true, 0.79f, 0.81f)]
    [InlineData(false, 0.99f, 1.01f)]
    public void Taking_a_power_up_on_the_wall_plays_the_power_up_sound(bool big, float low, float high)
    {
        using var wall = new ClimbWall(w => w.Put(() => PickupModels.PowerUp(big), 0f, 3f));

        Assert.True(wall.RunUntil(() => Recorder(wall).CountOf(GameSounds.PowerUp.Name) > 0, 240));

        // Single also fails if one pickup plays the sound twice.
        var played = Recorder(wall).Played.Single(s => s.Clip == GameSounds.PowerUp);
        Assert.InRange(played.Pitch, low, high);
    }

    [Fact]
    public void A_catch_while_over_weighted_struggles_as_well_and_the_fall_stops_the_struggle()
    {
        // One more person than the rope takes: the fifth catch over-weights the climber, which slows to its death.
        using var wall = new ClimbWall(w =>
        {
            // People stand at 2, 3.3, 4.6, 5.9 and 7.2, so the climber takes them one after
            // another.
            for (var i = 0; i < 5; i++)
            {
                w.Person(2f + 1.3f * i);
            }
        });
        var recorder = Recorder(wall);
        var struggle = GameSounds.Struggle.Name;
        // Held on, so it is still sounding when the climber falls, however long the slowing takes.
        Audio(wall).struggleAudio!.Loop = true;

        // Four loaded slots must not cause a struggle; two more frames give a wrongly started
        // sound time to be recorded before the zero is checked.
        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 4, 600));
        wall.Host.RunFrames(2);
        Assert.Equal(0, recorder.CountOf(struggle));
        Assert.Equal(4, recorder.CountOf(GameSounds.Catch.Name));

        Assert.True(wall.RunUntil(() => wall.Man.characterState == ManCharacter.CharacterState.OverWeighted, 240));
        wall.Host.RunFrames(1);
        Assert.Equal(1, recorder.CountOf(struggle));
        Assert.True(Audio(wall).struggleAudio!.IsPlaying);
        Assert.Equal(5, recorder.CountOf(GameSounds.Catch.Name));
        Assert.Equal(5, recorder.Played.Count(s => GameSounds.Voices.Contains(s.Clip)));
        Assert.All(recorder.Played.Where(s => GameSounds.Voices.Contains(s.Clip)), s => Assert.InRange(s.Pitch, 0.75f, 1.25f));
        Assert.All(recorder.Played.Where(s => s.Clip == GameSounds.Catch), s => Assert.InRange(s.Pitch, 0.9f, 1.0f));

        // The looped struggle cannot end by itself, so a silent source after the fall means it was
        // stopped.
        Assert.True(wall.RunUntil(() => wall.Ragdoll.isRagdollEnabled, 600));
        wall.Host.RunFrames(1);
        Assert.False(Audio(wall).struggleAudio!.IsPlaying);
        foreach (var fall in new[] { GameSounds.Fall, GameSounds.Thud })
        {
            var played = Assert.Single(recorder.Played, s => s.Clip == fall);
            Assert.InRange(played.Pitch, 0.9f, 1.1f);
        }
    }

    /// <summary>
    /// Skin numbers past the end of the list fall back to the last gradient: skin 5 with three
    /// gradients uses index 2, and skin 4 with one uses index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 3, 2)]
    [InlineData(4, 1, 0)]
    public void The_tint_follows_the_gradient_of_the_stored_skin_or_the_last_one(int skin, int gradients, int used)
    {
        using var wall = new ClimbWall();
        PlayerData.Instance.SkinNumber = skin;
        var tint = wall.Man.characterLoadColorChanger!;
        // The rig's own gradients give way to ones that end in different reds, 0.2, 0.4 and 0.6,
        // so that picking the wrong index gives another colour.
        tint.colorsToApply.Clear();
        for (var i = 0; i < gradients; i++)
        {
            var shade = 0.2f * (i + 1);
            tint.colorsToApply.Add(new Gradient((0f, Color.White), (1f, new Color(shade, 0f, 0f, 1f))));
        }

        Assert.Equal(used, tint.GetColorId());
        Assert.Equal(tint.colorsToApply[used].Evaluate(0.5f), tint.GetColor(0.5f));

        // The highlight takes the colour at once; the main colour gets there over a second.
        var material = tint.mainCharNewMaterial!;
        var before = material.MainColor;
        tint.UpdateCharacterColor(0.5f);
        var target = tint.colorsToApply[used].Evaluate(0.5f);
        Assert.Equal(target, material.GetColor("_HColor"));
        Assert.Equal(before, material.MainColor);
        // A little over the one-second fade, so the colour has landed on the target.
        wall.Host.RunSeconds(1.1);
        Assert.Equal(target, material.MainColor);
    }

    /// <summary>
    /// One case for each index from 0 to ClimberSkins.Count - 1, so an added skin is tested as soon
    /// as the count grows.
    /// </summary>
    public static TheoryData<int> Skins => new(Enumerable.Range(0, ClimberSkins.Count));

    [Theory]
    [MemberData(nameof(Skins))]
    public void Under_load_each_skin_warms_but_stays_its_own_until_a_full_rope_shows_the_warning(int skin)
    {
        // The gap between 3.3 and 10 keeps the climber at two loaded slots long enough for the
        // fade to finish before the third catch. The skin is stored while the engine is
        // configured, so the rig already wears it when the first colour is read.
        using var wall = new ClimbWall(
            w =>
            {
                // Two, and well above them two more: the tint settles between.
                foreach (var y in new[] { 2f, 3.3f, 10f, 11.3f })
                {
                    w.Person(y);
                }
            },
            configure: engine => engine.Preferences.SetInt("skinNumber", skin));
        var bodies = wall.Parts.Root.GetComponent<SkinLoader>()!.skinDefinitions.Select(d => d.BodyMaterial!.MainColor).ToArray();
        var material = wall.Man.characterLoadColorChanger!.mainCharNewMaterial!;
        Assert.Equal(bodies[skin], material.MainColor);

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 2, 240));
        wall.Host.RunSeconds(1.1);
        var half = material.MainColor;
        // Compares the half-loaded colour with the body colour of every skin; the closest must
        // still be the climber's own, or a loaded skin could be taken for another.
        var nearest = Enumerable.Range(0, bodies.Length).MinBy(i => Distance(half, bodies[i]));
        Assert.True(nearest == skin, $"half-loaded skin {skin} at {half} looks most like skin {nearest}");
        Assert.True(Distance(half, ClimberSkins.OverloadWarning) < Distance(bodies[skin], ClimberSkins.OverloadWarning), "the load does not show");

        Assert.True(wall.RunUntil(() => wall.Slots.loadedSlots == 4, 240));
        wall.Host.RunSeconds(1.1);
        Assert.True(Distance(material.MainColor, ClimberSkins.OverloadWarning) < 1e-3f, $"a full rope shows {material.MainColor}");
    }

    /// <summary>
    /// Straight-line distance in red, green and blue; alpha is left out. Pure red and black are 1
    /// apart.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    [Fact]
    public void Each_climbing_step_puffs_two_amber_clouds_at_the_hand_and_foot_on_the_wall()
    {
        using var wall = new ClimbWall();
        var dust = wall.Parts.Root.GetComponent<CharacterParticlesController>()!;
        var steps = 0;
        dust.OnClimbing += () => steps++;
        var amber = Color.FromBytes(255, 213, 79, dust.particlesAlpha);

        // Puffs already in the scene are remembered so that Except leaves those that appeared
        // since.
        var before = Puffs();
        dust.LeftHandRightFoot();
        var first = Puffs().Except(before).ToList();
        Assert.Equal(2, first.Count);
        // Both sides are sorted by height, so the order in which the puffs are found does not
        // matter.
        Assert.Equal(
            new[] { dust.leftHand!.Transform.Position, dust.rightFoot!.Transform.Position }.OrderBy(p => p.Y),
            first.Select(p => p.Transform.Position).OrderBy(p => p.Y));
        Assert.All(first, p => Assert.Equal(amber, p.StartColor));
        Assert.Equal(1, steps);

        // While climbing, the animation's hand and foot contacts make the steps.
        wall.Host.RunSeconds(2);
        var climbed = Puffs().Except(before).ToList();
        Assert.True(steps > 2, $"only {steps} steps in two seconds of climbing");
        Assert.All(climbed, p => Assert.Equal(amber, p.StartColor));
        Assert.Equal(125, dust.particlesAlpha);
    }

    [Fact]
    public void A_dust_transparency_changed_after_load_reaches_the_puffs_that_come_from_reused_copies()
    {
        using var wall = new ClimbWall();
        var dust = wall.Parts.Root.GetComponent<CharacterParticlesController>()!;
        // Climbing fills the pool; standing for as long again lets the puffs run out, so the next
        // step can take copies instead of making new ones.
        wall.Host.RunSeconds(1.5);
        wall.Man.SetCharacterState(ManCharacter.CharacterState.Stand);
        wall.Host.RunSeconds(1.5);
        var kept = EffectPool.CountOf(dust.particles!);
        Assert.True(kept >= 2, $"{kept} dust copies kept after a second and a half of climbing");

        dust.particlesAlpha = 40;
        dust.RightHandLeftFoot();

        // Both puffs are copies played again (the pool made none), yet they wear the new colour.
        Assert.Equal(kept, EffectPool.CountOf(dust.particles!));
        // No frame has run since the step, so the puffs it started are the ones playing at time
        // zero.
        var played = Puffs().Where(p => p.IsPlaying && p.Time == 0f).ToList();
        Assert.Equal(2, played.Count);
        Assert.All(played, p => Assert.Equal(Color.FromBytes(255, 213, 79, 40), p.StartColor));
    }

    /// <summary>
    /// Finds dust by name prefix and keeps objects without a parent, so a particle system nested
    /// under another object is not counted as a puff.
    /// </summary>
    private static List<ParticleSystem> Puffs()
    {
        var all = new List<ParticleSystem>();
        World.Scenes.FindAll(all);
        return all.Where(p => p.SceneObject.Name.StartsWith("ClimbingDust", StringComparison.Ordinal) && p.SceneObject.Parent is null).ToList();
    }
}
