/*
 * Checks the particle effects, the camera-facing components and the sprite colouring by building
 * small scenes in code and stepping a TestHost. Particle tests set up a ParticlesController, call
 * its play or stop methods and count particles before and after frames, because part of a hit's
 * effect arrives a frame or more later. Facing tests place a tagged main camera, step a frame so
 * the component can act, then compare directions. Every test opens its own host first and disposes
 * it at the end, and the shared collection keeps them from running in parallel, which matters as
 * ParticlesController.Instance is static.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Feedback;

[Collection("Scene")]
public sealed class ParticlesAndCameraFacingTests
{
    private static TestHost NewHost()
    {
        return new TestHost();
    }

    /// <summary>A system that leaves exactly three still particles where it is played.</summary>
    private static ParticleSystem Marker(string name)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 20f;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 3) };
        // Zero speed and radius keep each burst on the point it was played at, and world space
        // leaves older particles there when the system moves on. The 20 second lifetime outlasts
        // the tests that use it, so their counts only grow.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 20f;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    private static int ParticlesAt(ParticleSystem ps, Vector3 at)
    {
        int n = 0;
        // The 1e-3 tolerance absorbs rounding, while the test points lie a whole unit apart, so no
        // particle counts for two of them.
        for (int i = 0; i < ps.ParticleCount; i++)
            if (Vector3.Distance(ps.GetWorldPosition(i), at) < 1e-3f) n++;
        return n;
    }

    [Fact]
    public void Three_hits_in_one_frame_play_at_once_and_again_one_per_frame_in_arrival_order()
    {
        using var host = NewHost();
        var controller = new GameObject("Particles").AddComponent<ParticlesController>();
        controller.crystalHitPS = Marker("Hit");
        var ps = controller.crystalHitPS;
        host.Frame();
        var a = new Vector3(1f, 1f, 0f);
        var b = new Vector3(2f, 1f, 0f);
        var c = new Vector3(3f, 1f, 0f);

        controller.PlayCrystalHit(a);
        controller.PlayCrystalHit(b);
        controller.PlayCrystalHit(c);
        // All three are out before any frame runs: 3 particles per hit.
        Assert.Equal(new[] { 3, 3, 3 }, new[] { ParticlesAt(ps, a), ParticlesAt(ps, b), ParticlesAt(ps, c) });

        host.Frame();
        // The queued repeat of the oldest hit plays on this frame, adding 3 at a; b and c wait for
        // the next two.
        Assert.Equal(new[] { 6, 3, 3 }, new[] { ParticlesAt(ps, a), ParticlesAt(ps, b), ParticlesAt(ps, c) });
        host.Frame();
        Assert.Equal(new[] { 6, 6, 3 }, new[] { ParticlesAt(ps, a), ParticlesAt(ps, b), ParticlesAt(ps, c) });
        host.Frame();
        Assert.Equal(new[] { 6, 6, 6 }, new[] { ParticlesAt(ps, a), ParticlesAt(ps, b), ParticlesAt(ps, c) });
        host.Frames(3);
        // 3 hits, played twice, 3 particles each, make 18; the extra frames show that nothing more
        // is replayed.
        Assert.Equal(18, ps.ParticleCount);
        Assert.Empty(controller.crystalHits);
        Assert.Same(controller, ParticlesController.Instance);
    }

    [Fact]
    public void Mining_dust_plays_where_asked_and_stopping_it_lets_the_dust_in_the_air_settle()
    {
        using var host = NewHost();
        var controller = new GameObject("Particles").AddComponent<ParticlesController>();
        var dust = Marker("Dust");
        dust.Looping = true;
        dust.RateOverTime = 30f;
        controller.miningPs = dust;
        host.Frame();

        controller.PlayMining(new Vector3(0f, 1f, 4f));
        Assert.Equal(new Vector3(0f, 1f, 4f), dust.Transform.Position);
        host.Seconds(0.5f);
        int live = dust.ParticleCount;
        // The burst alone gives 3; at 30 a second, half a second adds about 15, so more than 3
        // proves the steady emission runs too.
        Assert.True(live > 3);

        controller.StopMining();
        host.Seconds(0.5f);
        Assert.False(dust.IsEmitting);
        // Particles live 20 seconds, so an equal count means that none was emitted and none was
        // removed.
        Assert.Equal(live, dust.ParticleCount);
    }

    [Fact]
    public void StopContettiNow_removes_the_confetti_in_flight_at_once_children_included()
    {
        using var host = NewHost();
        var controller = ParticleTemplates.Spawn();
        host.Frame();
        controller.PlayConfetti();
        host.Seconds(0.5f);
        var systems = controller.confetti.SelectMany(c => c.GetComponentsInChildren<ParticleSystem>()).ToList();
        Assert.All(controller.confetti, c => Assert.True(c.ParticleCount > 0));

        controller.StopContettiNow();
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));
        // A second look half a second later catches a system that was cleared but still emits.
        host.Seconds(0.5f);
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));
    }

    [Fact]
    public void The_shipped_effects_burst_where_a_crystal_is_hit_and_fade_out()
    {
        using var host = NewHost();
        var controller = ParticleTemplates.Spawn();
        host.Frame();
        var at = new Vector3(5f, 1f, 5f);
        controller.PlayCrystalHit(at);
        var chips = controller.crystalHitPS!;
        Assert.InRange(chips.ParticleCount, 9, 13);
        host.Frame();
        // The repeat on the next frame doubles the range: 2 × 9 to 2 × 13.
        Assert.InRange(chips.ParticleCount, 18, 26);
        for (int i = 0; i < chips.ParticleCount; i++) Assert.True(Vector3.Distance(chips.GetWorldPosition(i), at) < 1f);
        host.Seconds(1.5f);
        Assert.Equal(0, chips.ParticleCount);
    }

    private static Camera MainCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Only the expected vector is normalized, so actual must already have unit length.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(Vector3.Normalize(expected), actual) < 1e-4f, $"expected {Vector3.Normalize(expected)}, got {actual}");

    [Fact]
    public void LookAtCamera_on_start_only_takes_the_camera_facing_once_and_keeps_it()
    {
        using var host = NewHost();
        var camera = MainCamera(new Vector3(0f, 10f, -10f), Rotation.Euler(45f, 0f, 0f));
        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(3f, 0f, 2f);
        sign.AddComponent<LookAtCamera>().onlyOnStart = true;
        host.Frame();
        AssertDirection(camera.Transform.Forward, sign.Transform.Forward);
        var first = sign.Transform.Rotation;

        // Both rotation and position change, so a sign still following either one would turn.
        camera.Transform.Rotation = Rotation.Euler(30f, 90f, 0f);
        camera.Transform.Position = new Vector3(-20f, 5f, 0f);
        host.Frames(3);
        Assert.Equal(first, sign.Transform.Rotation);
    }

    [Fact]
    public void LookAtCamera_every_frame_points_straight_away_from_the_camera_with_world_up_kept_up()
    {
        using var host = NewHost();
        var camera = MainCamera(new Vector3(0f, 10f, -10f), Rotation.Euler(45f, 0f, 0f));
        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(3f, 0f, 2f);
        sign.AddComponent<LookAtCamera>();
        host.Frame();
        // Sign position minus camera position points from camera to sign, so Forward faces away
        // from the viewer.
        AssertDirection(sign.Transform.Position - camera.Transform.Position, sign.Transform.Forward);

        camera.Transform.Position = new Vector3(10f, 2f, 2f);
        host.Frame();
        AssertDirection(sign.Transform.Position - camera.Transform.Position, sign.Transform.Forward);
        Assert.True(sign.Transform.Up.Y > 0.9f);
    }

    [Fact]
    public void GlowSpriteShifter_stands_its_shift_in_front_of_the_target_toward_the_viewer()
    {
        using var host = NewHost();
        var camera = MainCamera(new Vector3(0f, 10f, -10f), Rotation.Euler(45f, 0f, 0f));
        var target = new GameObject("Lamp");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        var glow = new GameObject("Glow").AddComponent<GlowSpriteShifter>();
        glow.target = target.Transform;
        glow.shift = 1.5f;
        host.Frame();

        var towardViewer = -camera.Transform.Forward;
        Assert.True(Vector3.Distance(target.Transform.Position + towardViewer * 1.5f, glow.Transform.Position) < 1e-4f);
        AssertDirection(towardViewer, glow.Transform.Forward);

        target.Transform.Position = new Vector3(-4f, 0f, 0f);
        host.Frame();
        // The camera has not moved, so towardViewer still holds; only the target's new place
        // counts.
        Assert.True(Vector3.Distance(target.Transform.Position + towardViewer * 1.5f, glow.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void SpriteMeshColorEditor_colours_every_vertex_once_and_removes_itself()
    {
        using var host = NewHost();
        var source = MeshLibrary.Quad();
        var go = new Template("Sprite", () =>
        {
            var root = new GameObject("Sprite");
            root.AddComponent<MeshRenderer>().Mesh = source;
            root.AddComponent<SpriteMeshColorEditor>().color = new Color(1f, 0.5f, 0.25f, 1f);
            return root;
        }).Spawn();
        var renderer = go.GetComponent<MeshRenderer>()!;
        host.Frame();

        var mesh = renderer.Mesh!;
        Assert.NotSame(source, mesh);
        Assert.Equal(source.Vertices, mesh.Vertices);
        // 0.5 × 255 = 127.5 becomes 128 and 0.25 × 255 = 63.75 becomes 64, so channels are rounded
        // to the nearest byte.
        Assert.All(mesh.Colors!, c => Assert.Equal(Color.FromBytes(255, 128, 64), c));
        Assert.Null(go.GetComponent<SpriteMeshColorEditor>());
        // The recoloured mesh is a separate one: the source quad must keep no colours, or other
        // users of it would be tinted.
        Assert.Null(source.Colors);
    }
}
