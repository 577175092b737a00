/*
 * Checks what a particle system emits, how its particles move and age, and how play, stop, clear
 * and deactivation change its state. Each test opens a TestHost first, builds a system with Still,
 * adjusts the few settings it is about, calls Play and then steps frames of known length. A burst
 * at time zero appears inside Play itself, while rate emission and later bursts need frames to
 * pass. Since Still removes speed, spread and chance from the setup, particle counts and positions
 * can be predicted by arithmetic.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Particles;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests and BodyTests, which
/// carries the same collection name, take turns.
/// </summary>
[Collection("Scene")]
public class ParticleSystemTests
{
    /// <summary>A frame time that binary floats hold exactly, so cycle times land on their marks.</summary>
    private const float Dt = 1f / 16f;

    /// <summary>A still system: particles stay where they are born, from a single point, for a long life.</summary>
    private static ParticleSystem Still(string name = "fx", float lifetime = 10f, float rate = 0f, params ParticleBurst[] bursts)
    {
        // The object must be created after the test's TestHost, and PlayOnAwake is off so that
        // nothing is emitted before the test calls Play.
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = 0f;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0f;
        ps.RateOverTime = rate;
        ps.Bursts = bursts;
        // A fixed seed makes the random start values the same on each run, so a test on spread or
        // variety cannot pass one time and fail the next.
        ps.RandomSeed = 7;
        return ps;
    }

    /// <summary>
    /// Counts come from rate times time plus the bursts reached. In the last row 0.875 s at 16 a
    /// second gives 14, and the bursts add 5 at the start, 3 at the end of the first half second
    /// and 5 as the loop begins again: 27. In the row above it, emission ends with the 1 s cycle,
    /// so 4 s still gives 16 + 8 = 24.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.3125f, 5)]   // only the burst at the start
    [InlineData(0f, 1f, false, 0.75f, 8)]     // and the one at 0.5 s
    [InlineData(0f, 1f, false, 3f, 8)]        // a cycle that does not loop emits once
    [InlineData(0f, 1f, true, 2.25f, 21)]     // a loop plays its bursts again each second: 0, 0.5, 1, 1.5, 2
    [InlineData(16f, 1f, false, 0.4375f, 12)] // rate and bursts add up: 7 + 5
    [InlineData(16f, 1f, false, 4f, 24)]      // the rate stops with the cycle: 16 + 8
    [InlineData(16f, 0.5f, true, 0.875f, 27)] // the rate goes on over the wrap; bursts at 0, 0.5 (the end) and 0 again
    public void Rate_and_bursts_emit_the_expected_number_of_particles(float rate, float duration, bool loop, float seconds, int expected)
    {
        using var host = new TestHost();
        var ps = Still(rate: rate, bursts: new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) });
        ps.Duration = duration;
        ps.Looping = loop;
        ps.Play();
        // The times are whole multiples of 1/16 s, for example 0.3125 s is 5 frames. The longest
        // run is 4 s, well inside the 10 s lifetime, so the live count equals the number emitted.
        host.Frames((int)MathF.Round(seconds / Dt), Dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_burst_is_emitted_inside_play_at_the_place_the_system_was_moved_to()
    {
        using var host = new TestHost();
        var ps = Still(bursts: new ParticleBurst(0f, 3));
        // In world space a particle keeps the place it was born at. In local space the earlier
        // bursts would travel along with the next move and the three places could not be told
        // apart.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // This frame lets the system run once at the origin, so a position remembered from it
        // would show up as particles in the wrong place.
        host.Frame(Dt);
        var places = new[] { new Vector3(1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 0, 3) };
        foreach (var p in places)
        {
            ps.Transform.Position = p;
            // No frame passes between the moves, so Play has to read the transform at the moment
            // it is called. Three calls with 3 particles each give 9.
            ps.Play();
        }
        Assert.Equal(9, ps.ParticleCount);
        host.Frame(Dt);
        var positions = ps.Particles.ToArray().Select(x => x.Position).ToList();
        foreach (var p in places) Assert.Equal(3, positions.Count(x => Vector3.Distance(x, p) < 1e-4f));
    }

    [Fact]
    public void Playing_a_system_that_is_playing_restarts_its_cycle_and_keeps_the_live_particles()
    {
        using var host = new TestHost();
        var ps = Still(lifetime: 1f, bursts: new ParticleBurst(0f, 6));
        // A 2 s cycle keeps the loop out of the count: neither cycle reaches its end in the frames
        // played here, so the only bursts are those from the two Play calls.
        ps.Duration = 2f;
        ps.Play();
        host.Frames(8, Dt);
        Assert.Equal(0.5f, ps.Time);

        ps.Play();
        Assert.Equal(0f, ps.Time);
        Assert.Equal(12, ps.ParticleCount); // a second, bigger burst
        Assert.True(ps.IsPlaying);
        host.Frames(8, Dt); // the first six reach the end of their second
        Assert.Equal(6, ps.ParticleCount);
        // The second burst was born 16 frames ago by now, exactly its 1 s lifetime.
        host.Frames(8, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_particles_live_out_their_lifetime()
    {
        using var host = new TestHost();
        var ps = Still(lifetime: 1f, rate: 16f);
        ps.Play();
        host.Frames(4, Dt); // one a frame, each born mid-frame: the oldest is 0.22 s old
        Assert.Equal(4, ps.ParticleCount);

        ps.Stop();
        // IsPlaying and IsEmitting drop inside Stop, while IsRunning stays true until the last
        // particle has died.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsRunning);
        host.Frames(12, Dt); // 0.97 s for the oldest: nobody new, nobody dead yet
        Assert.Equal(4, ps.ParticleCount);
        // The youngest was born at about 0.22 s and the clock is now at 1.25 s, so even that one
        // is past its 1 s life.
        host.Frames(4, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void Stop_and_clear_empties_at_once_and_clear_keeps_emitting()
    {
        using var host = new TestHost();
        var ps = Still(rate: 16f, bursts: new ParticleBurst(0f, 10));
        ps.Play();
        host.Frames(2, Dt);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // The rate of 16 a second gives one particle a frame. A count of 2 instead of 12 shows
        // that Clear did not rewind the cycle, which would have fired the burst of 10 again.
        host.Frames(2, Dt);
        Assert.Equal(2, ps.ParticleCount);

        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        // Frames after the clear prove that emission has ended too; an empty system that went on
        // emitting would hold 4 by now.
        host.Frames(4, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stopping_with_children_reaches_the_systems_below()
    {
        using var host = new TestHost();
        var parent = Still("confetti", bursts: new ParticleBurst(0f, 4));
        var child = Still("streamers", bursts: new ParticleBurst(0f, 2));
        child.Transform.SetParent(parent.Transform, false);
        // Only the parent is played; the child's burst of 2 shows that Play reaches down the
        // hierarchy as well.
        parent.Play();
        Assert.Equal(2, child.ParticleCount);

        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_playing_once_its_last_particle_died()
    {
        using var host = new TestHost();
        var ps = Still(lifetime: 0.5f, bursts: new ParticleBurst(0f, 3));
        ps.Duration = 0.2f;
        ps.Looping = false;
        ps.Play();
        // Six frames are 0.375 s: past the 0.2 s cycle, short of the 0.5 s lifetime. Unlike after
        // Stop, IsPlaying holds here until the particles are gone, which twelve frames (0.75 s)
        // make sure of.
        host.Frames(6, Dt); // the cycle is over, the particles still fly
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        host.Frames(6, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Local_particles_follow_the_system_and_world_particles_stay_behind()
    {
        using var host = new TestHost();
        // This system keeps its default simulation space, which the test takes to be local.
        var local = Still("local", bursts: new ParticleBurst(0f, 1));
        var world = Still("world", bursts: new ParticleBurst(0f, 1));
        world.SimulationSpace = ParticleSimulationSpace.World;
        local.Play();
        world.Play();
        // The particles must exist before the move, otherwise both would simply be born at the new
        // place.
        host.Frame(Dt);
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        host.Frame(Dt);
        Assert.Equal(new Vector3(5, 0, 0), local.GetWorldPosition(0));
        Assert.Equal(Vector3.Zero, world.GetWorldPosition(0));
    }

    [Fact]
    public void Gravity_pulls_world_particles_down_whichever_way_the_system_faces()
    {
        using var host = new TestHost();
        foreach (var space in new[] { ParticleSimulationSpace.World, ParticleSimulationSpace.Local })
        {
            var ps = Still(bursts: new ParticleBurst(0f, 1));
            ps.SimulationSpace = space;
            ps.GravityModifier = 1f;
            // The tilt matters in local space: gravity has to be turned into the system's own axes
            // there, or the fall would show up in x or z instead of world y.
            ps.Transform.Rotation = Rotation.Euler(90, 0, 30);
            ps.Play();
            host.Frames(10, Dt);
            // Read before Clear, since index 0 has no particle behind it afterwards.
            var p = ps.GetWorldPosition(0);
            ps.Clear();
            // Semi-implicit steps: after n steps the fall is g dt^2 n(n+1)/2.
            Assert.Equal(-ParticleSystem.Gravity * Dt * Dt * 55f, p.Y, 3);
            Assert.Equal(0f, p.X, 3);
            Assert.Equal(0f, p.Z, 3);
        }
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_the_particles_life()
    {
        using var host = new TestHost();
        var ps = Still(lifetime: 1f, bursts: new ParticleBurst(0f, 1));
        ps.StartSize = 2f;
        ps.StartColor = new Color(1f, 0.5f, 0f);
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        ps.ColorOverLifetime = ParticleGradient.FadeOut();
        ps.Play();
        // Eight frames are 0.5 s, half the lifetime. Size is the start size times the curve, 2 ×
        // 0.5 = 1; alpha has faded to 0.5; green keeps its start value of 0.5, because the fade
        // touches only alpha.
        host.Frames(8, Dt);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
    }

    [Fact]
    public void Start_colours_between_two_colours_stay_between_them_and_vary()
    {
        using var host = new TestHost();
        var ps = Still(bursts: new ParticleBurst(0f, 50));
        ps.StartColor = MinMaxColor.RandomBetween(new Color(1, 0, 0), new Color(0, 0, 1));
        ps.StartSize = new MinMaxFloat(0.1f, 0.3f);
        ps.Play();
        var all = ps.Particles.ToArray();
        // Red plus blue stays 1 only if one random factor mixes the whole colour, (1 - t) + t.
        // Drawing a factor per channel would break the sum.
        Assert.All(all, p => Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 4));
        Assert.All(all, p => Assert.InRange(p.StartSize, 0.1f, 0.3f));
        // More than 40 different reds among 50 particles rules out one draw shared by the whole
        // burst.
        Assert.True(all.Select(p => p.StartColor.R).Distinct().Count() > 40);
    }

    [Fact]
    public void Emission_stops_at_max_particles_until_some_die()
    {
        using var host = new TestHost();
        var ps = Still(lifetime: 0.5f, rate: 100f, bursts: new ParticleBurst(0f, 30));
        ps.MaxParticles = 20;
        ps.Play();
        // The burst asks for 30 and is cut at the limit of 20.
        Assert.Equal(20, ps.ParticleCount);
        // Thirty frames are 1.875 s, several lifetimes. The twenty from the burst share one birth
        // time and die together, so the lower bound of 1 demands that emission takes up again in
        // that very frame.
        for (int i = 0; i < 30; i++)
        {
            host.Frame(Dt);
            Assert.InRange(ps.ParticleCount, 1, 20);
        }
    }

    [Fact]
    public void Particles_born_at_a_rate_spread_over_the_frame_instead_of_bunching_up()
    {
        using var host = new TestHost();
        var ps = Still(rate: 40f);
        ps.StartSpeed = 1f;
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = Vector3.Zero; // every particle flies along +Z from the centre
        ps.Play();
        // One long frame of 0.25 s at 40 a second owes 10 particles.
        host.Frame(0.25f);
        var z = ps.Particles.ToArray().Select(p => p.Position.Z).OrderBy(v => v).ToArray();
        Assert.Equal(10, z.Length);
        // At speed 1 the distance along z equals the age in seconds. Births lie in the middle of
        // ten equal slices of the frame, so the ages run from 0.0125 to 0.2375 in steps of 0.025.
        for (int i = 0; i < z.Length; i++) Assert.Equal(0.25f * (i + 0.5f) / 10f, z[i], 4);
    }

    [Fact]
    public void Deactivating_clears_and_play_on_awake_plays_again_when_active()
    {
        using var host = new TestHost();
        var ps = Still(bursts: new ParticleBurst(0f, 4));
        ps.PlayOnAwake = true;
        ps.Play();
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        host.Frame(Dt);
        ps.Play(); // ignored while inactive
        Assert.Equal(0, ps.ParticleCount);

        ps.GameObject.SetActive(true);
        // Play on awake needs a frame after activation. The count of 4 also shows that neither the
        // cleared burst nor the ignored Play left particles over.
        host.Frame(Dt);
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_emit_from_inside_themselves_in_their_directions(ParticleShape shape)
    {
        using var host = new TestHost();
        var ps = Still(bursts: new ParticleBurst(0f, 300));
        ps.Shape = shape;
        ps.Radius = 2f;
        ps.Angle = 30f;
        ps.BoxSize = new Vector3(2, 4, 6);
        ps.StartSpeed = 1f;
        ps.Play();
        // The system sits at the origin and no frame has passed since Play, so the positions are
        // birth points measured from the shape's centre.
        foreach (var p in ps.Particles)
        {
            var dir = p.Velocity;
            // With a start speed of 1 the velocity is itself the unit direction, which lets the
            // cases below compare it directly.
            Assert.Equal(1f, dir.Length(), 4);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 2f + 1e-4f);
                    // Very close to the centre the outward direction is lost in rounding, and
                    // normalising a zero vector gives NaN, so those particles are left out.
                    if (p.Position.Length() > 1e-3f) Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), dir) > 0.999f);
                    break;
                case ParticleShape.Hemisphere:
                    Assert.True(p.Position.Length() <= 2f + 1e-4f && p.Position.Z >= 0f && dir.Z >= 0f);
                    break;
                case ParticleShape.Cone:
                    // Cone particles start on a flat disc at z = 0 with the radius of 2; only
                    // their directions open up, to at most 30 degrees from +Z.
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 2f + 1e-4f);
                    Assert.True(Vec.Angle(Vector3.UnitZ, dir) <= 30f + 1e-2f);
                    break;
                case ParticleShape.Box:
                    // BoxSize is the full extent, so (2, 4, 6) allows 1, 2 and 3 to either side of
                    // the centre.
                    Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f && MathF.Abs(p.Position.Z) <= 3f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
        // The upper limit alone would also accept a cone that shoots straight ahead, so at least
        // one of the 300 must lean more than 25 degrees.
        if (shape == ParticleShape.Cone)
            Assert.Contains(ps.Particles.ToArray(), p => Vec.Angle(Vector3.UnitZ, p.Velocity) > 25f); // it does spread
    }

    [Fact]
    public void A_copy_gets_its_own_particles()
    {
        using var host = new TestHost();
        var ps = Still(bursts: new ParticleBurst(0f, 5));
        ps.Play();
        var copy = GameObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        copy.Play();
        // Playing and clearing the copy would disturb the 5 particles of the source if the two
        // shared storage.
        copy.Clear();
        Assert.Equal(5, ps.ParticleCount);
        // Source and copy must both be registered with the scene's ParticleWorld, once apiece.
        Assert.Equal(2, host.Scene.GetSystem<ParticleWorld>().Systems.Count);
    }
}
