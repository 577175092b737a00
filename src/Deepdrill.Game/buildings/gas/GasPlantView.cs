using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// The gas plant at work: while gas rides its output path its lights blink in turn and its
/// chimney puffs; idle or closed, the lights stay dark and the chimney still.
/// </summary>
public sealed class GasPlantView : Component
{
    public GasPlant? plant;
    public MeshRenderer[] lights = System.Array.Empty<MeshRenderer>();
    public Material? lightOn;
    public Material? lightOff;
    public ParticleSystem? chimneyPuffs;
    /// <summary>Seconds each light stays lit in the running pattern.</summary>
    public float blinkStep = 0.3f;

    private float clock;
    private bool wasWorking;

    public bool IsWorking => plant is { isProducing: true } p && p.gasOnConveyor.Count > 0;

    protected override void Update()
    {
        bool working = IsWorking;
        if (working != wasWorking)
        {
            wasWorking = working;
            if (working) chimneyPuffs?.Play();
            else chimneyPuffs?.Stop();
        }
        clock = working ? clock + Time.DeltaTime : 0f;
        int lit = working && lights.Length > 0 ? (int)(clock / blinkStep) % lights.Length : -1;
        for (int i = 0; i < lights.Length; i++)
        {
            var material = i == lit ? lightOn : lightOff;
            if (material != null && lights[i].Material != material) lights[i].Material = material;
        }
    }
}
