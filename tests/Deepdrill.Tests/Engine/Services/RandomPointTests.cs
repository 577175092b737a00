/*
 * Checks that random points fill the unit ball and disc evenly and lie on the unit sphere, for two
 * generators: the shared GameRandom and a ParticleRandom. IPoints gives both the same three calls,
 * so one theory body can draw from either, chosen by name through Source. It gathers sums and
 * extremes over the draws and compares them with what an even spread gives.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Services;

// The shared generator is global: draw from it only where no other test runs at the same time.
[Collection("Scene")]
public class RandomPointTests
{
    private const int Draws = 4000;

    private interface IPoints
    {
        Vector3 InsideUnitSphere();
        Vector2 InsideUnitCircle();
        Vector3 OnUnitSphere();
    }

    private sealed class Shared : IPoints
    {
        public Vector3 InsideUnitSphere() => GameRandom.InsideUnitSphere;
        public Vector2 InsideUnitCircle() => GameRandom.InsideUnitCircle;
        public Vector3 OnUnitSphere() => GameRandom.OnUnitSphere;
    }

    private sealed class Particles : IPoints
    {
        /// <summary>
        /// The fixed seed makes this source start from the same state in each run.
        /// </summary>
        private ParticleRandom random = new(12345u);
        public Vector3 InsideUnitSphere() => random.InsideUnitSphere();
        public Vector2 InsideUnitCircle() => random.InsideUnitCircle();
        public Vector3 OnUnitSphere() => random.OnUnitSphere();
    }

    private static IPoints Source(string name) => name == "shared" ? new Shared() : new Particles();

    [Theory]
    [InlineData("shared")]
    [InlineData("particles")]
    public void Points_fill_the_ball_and_the_disc_evenly_and_lie_on_the_sphere(string source)
    {
        var points = Source(source);
        // The mean length tells an even fill from a crowded centre: a radius drawn evenly from 0
        // to 1 would average 0.5 in both shapes, far outside the tolerance of 0.02.
        float ballLength = 0f, discLength = 0f;
        Vector3 ballMin = Vector3.Zero, ballMax = Vector3.Zero;
        for (int i = 0; i < Draws; i++)
        {
            var v = points.InsideUnitSphere();
            Assert.True(v.LengthSquared() <= 1f);
            ballLength += v.Length();
            ballMin = Vector3.Min(ballMin, v);
            ballMax = Vector3.Max(ballMax, v);

            var d = points.InsideUnitCircle();
            Assert.True(d.LengthSquared() <= 1f);
            discLength += d.Length();

            Assert.Equal(1f, points.OnUnitSphere().Length(), 1e-5f);
        }
        // Spread evenly, the mean distance from the centre is 3/4 of the radius in a ball, 2/3 in a disc.
        Assert.Equal(0.75f, ballLength / Draws, 0.02f);
        Assert.Equal(2f / 3f, discLength / Draws, 0.02f);
        // The mean length says nothing about direction, so the extremes check that the points come
        // near the surface both ways along each axis.
        Assert.True(ballMin.X < -0.9f && ballMin.Y < -0.9f && ballMin.Z < -0.9f);
        Assert.True(ballMax.X > 0.9f && ballMax.Y > 0.9f && ballMax.Z > 0.9f);
    }
}
