/*
 * Builds vertices for small particle bursts and checks them as plain numbers, with no drawing.
 * Each test opens a TestHost, makes a system through Burst and hands it to ParticleGeometry.Build
 * with the camera's right and up axes. Build fills a buffer passed by reference and returns the
 * number of vertices used, four to a quad.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Particles;

namespace Deepdrill.Tests.Host.Particles;

[Collection("Scene")]
public class ParticleGeometryTests
{
    /// <summary>
    /// With zero speed and zero radius the particles stay at the object's position, so the expected
    /// corners can be worked out by hand. Play comes last, once the settings are in place.
    /// </summary>
    private static ParticleSystem Burst(int count, ParticleRenderMode mode, Vector3 position)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartSpeed = 0f;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0f;
        ps.RateOverTime = 0f;
        ps.StartSize = 0.5f;
        ps.StartColor = new Color(1f, 0.5f, 0f);
        ps.StartRotation = 30f;
        ps.RenderMode = mode;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.Transform.Position = position;
        ps.Play();
        return ps;
    }

    [Fact]
    public void Billboards_are_squares_of_the_particle_size_facing_the_camera_at_the_particles_world_place()
    {
        using var host = new TestHost();
        // A camera turned about two axes makes squares that merely face a world axis fail.
        var cameraRotation = Rotation.Euler(35, -120, 0);
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var ps = Burst(3, ParticleRenderMode.Billboard, new Vector3(2, 1, -4)); // local space: drawn where the object is

        // The empty buffer forces Build to supply a larger one through the ref parameter.
        var buffer = Array.Empty<ParticleVertex>();
        int n = ParticleGeometry.Build(ps, right, up, ref buffer);

        Assert.Equal(12, n);
        for (int q = 0; q < 3; q++)
        {
            var c = Enumerable.Range(0, 4).Select(i => buffer[q * 4 + i].Position).ToArray();
            var center = (c[0] + c[1] + c[2] + c[3]) / 4f;
            Assert.True(Vector3.Distance(new Vector3(2, 1, -4), center) < 1e-4f);
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(0f, Vector3.Dot(c[i] - center, forward), 4); // in the picture plane
                Assert.Equal(0.5f, Vector3.Distance(c[i], c[(i + 1) % 4]), 4); // sides of the particle size
            }
            // Four equal sides could still be a slanted rhombus; the diagonal of side * sqrt(2)
            // proves the right angles.
            Assert.Equal(0.5f * MathF.Sqrt(2f), Vector3.Distance(c[0], c[2]), 4);
            // The green of 0.5 becomes 127.5 and is rounded up to 128.
            Assert.Equal((255, 128, 0, 255), (buffer[q * 4].R, buffer[q * 4].G, buffer[q * 4].B, buffer[q * 4].A));
        }
    }

    [Fact]
    public void Cubes_have_six_faces_around_the_particle_and_the_top_is_lit_more_than_the_bottom()
    {
        using var host = new TestHost();
        var ps = Burst(1, ParticleRenderMode.Cube, Vector3.Zero);
        var buffer = new ParticleVertex[64];
        var before = buffer;
        int n = ParticleGeometry.Build(ps, Vector3.UnitX, Vector3.UnitY, ref buffer);

        // Six faces of four corners each; corners are not shared between faces, which lets each
        // face carry its own light.
        Assert.Equal(24, n);
        Assert.Same(before, buffer); // a buffer that is big enough is reused
        // A cube of side 0.5 has its corners 0.25 away along each of its axes, so 0.25 * sqrt(3),
        // about 0.433, from the centre however it is rotated.
        for (int i = 0; i < 24; i++)
            Assert.Equal(0.25f * MathF.Sqrt(3f), buffer[i].Position.Length(), 4);

        // Rotated back to see which face points where: the brightest face is the one facing most upward.
        var faces = Enumerable.Range(0, 6).Select(f =>
        {
            var centre = (buffer[f * 4].Position + buffer[f * 4 + 1].Position + buffer[f * 4 + 2].Position + buffer[f * 4 + 3].Position) / 4f;
            // Red and green are enough to compare brightness, as the start colour has no blue.
            return (Up: centre.Y, Light: (int)buffer[f * 4].R + buffer[f * 4].G);
        }).OrderBy(f => f.Up).ToArray();
        Assert.True(faces[^1].Light > faces[0].Light);
    }

    [Fact]
    public void Invisible_particles_add_no_quads()
    {
        using var host = new TestHost();
        var ps = Burst(4, ParticleRenderMode.Billboard, Vector3.Zero);
        // Play has already emitted the burst by now, as the billboard test shows by building
        // without a frame in between. The particles exist, then, and it is their zero alpha that
        // must keep them out.
        ps.ColorOverLifetime = ParticleGradient.Linear(Color.White.WithAlpha(0f), Color.White.WithAlpha(0f));
        host.Frame(1f / 60f);
        var buffer = Array.Empty<ParticleVertex>();
        Assert.Equal(0, ParticleGeometry.Build(ps, Vector3.UnitX, Vector3.UnitY, ref buffer));
    }
}
