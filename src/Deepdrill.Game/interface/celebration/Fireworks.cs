/*
 * Runs a timed coroutine that, for each burst, moves this component's own transform to a point in
 * the camera's view and restarts the particle system there. StartFireworks reads customCount once,
 * so a later change counts only from the next start. The public Play methods fire a single burst
 * without touching the coroutine, and both end in PlayAt.
 */
using System.Collections;
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Interface;

/// <summary>
/// Bursts of sparks in front of the camera: the first ones at the authored places in order, the
/// rest at random in the authored area, one every <see cref="delay"/> seconds, <see cref="customCount"/>
/// in all (0: until stopped).
/// </summary>
public sealed class Fireworks : Component
{
    public struct Vector2Random
    {
        public float xMin, xMax, yMin, yMax;

        public Vector2Random(float xMin, float xMax, float yMin, float yMax)
        {
            this.xMin = xMin;
            this.xMax = xMax;
            this.yMin = yMin;
            this.yMax = yMax;
        }
    }

    public float delay = 0.4f;
    public Camera? camera;
    public float distanceFromCamera = 10f;
    public Vector2Random[] optinalRules = Array.Empty<Vector2Random>();
    public int customCount;
    public Vector2 viewportScale = Vector2.One;
    public Vector2 viewportOffset = Vector2.Zero;

    private Routine? fireworksCor;
    private ParticleSystem? fireworksPS;

    public int Bursts { get; private set; }
    public bool IsPlaying => fireworksCor is { IsRunning: true };

    protected override void Awake() => fireworksPS = GetComponent<ParticleSystem>();

    public void StartFireworks()
    {
        StopFireworks();
        fireworksCor = StartRoutine(FireworksCor(customCount));
    }

    public void StopFireworks()
    {
        if (fireworksCor != null) StopRoutine(fireworksCor);
        fireworksCor = null;
    }

    private IEnumerator FireworksCor(int count)
    {
        // With a count of 3 and two authored areas, n = 0 and 1 use the areas and n = 2 is random;
        // a negative count plays nothing.
        for (int n = 0; count == 0 || n < count; n++)
        {
            if (n < optinalRules.Length) PlayAtViewportPosition(optinalRules[n]);
            else PlayRandom();
            // The wait also follows the last burst, so IsPlaying stays true for one more delay.
            yield return new WaitSeconds(delay);
        }
        fireworksCor = null;
    }

    public void PlayAtViewportPosition(Vector2Random area)
        => PlayAt(GameRandom.Range(area.xMin, area.xMax), GameRandom.Range(area.yMin, area.yMax));

    /// <summary>
    /// An offset of 0.25 with a scale of 0.5 keeps both coordinates between 0.25 and 0.75.
    /// </summary>
    public void PlayRandom()
        => PlayAt(viewportOffset.X + GameRandom.Value * viewportScale.X, viewportOffset.Y + GameRandom.Value * viewportScale.Y);

    private void PlayAt(float x, float y)
    {
        var view = camera != null && camera.IsAlive ? camera : Camera.Main;
        if (view == null) return;
        Transform.Position = view.ViewportToWorldPoint(new Vector3(x, y, distanceFromCamera));
        // Counts even without a particle system, but not without a camera; a new start does not
        // reset it.
        Bursts++;
        if (fireworksPS == null) return;
        fireworksPS.Stop(true, ParticleStopBehavior.StopEmitting);
        fireworksPS.Play();
    }
}
