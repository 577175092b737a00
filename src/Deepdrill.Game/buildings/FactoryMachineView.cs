using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// The factory's machine at work: while something is on its way through it, the machine shakes and
/// its chimney puffs, one puff after another rising and swelling; idle, it settles and the puffs
/// die away.
/// </summary>
public sealed class FactoryMachineView : Component
{
    public Factory? factory;
    public Transform? machine;
    public Transform[] puffs = Array.Empty<Transform>();
    public float shakeAmplitude = 0.035f;
    public float shakeFrequency = 19f;
    /// <summary>Seconds a puff takes to rise <see cref="puffRise"/> and swell from nothing to <see cref="puffSize"/>.</summary>
    public float puffTime = 1.2f;
    public float puffRise = 1.1f;
    public float puffSize = 0.55f;

    private Vector3 machineRest;
    private Vector3[] puffRest = Array.Empty<Vector3>();
    private float workTime;
    private float activity;

    /// <summary>Something is in the machine's hands: riding in, waiting in the buffer or riding out.</summary>
    public bool IsWorking => factory is { isProducing: true } f
        && (f.itemsInConveyour.Count > 0 || f.productionBuffer > 0 || f.itemsOutConveyour.Count > 0);

    protected override void Start()
    {
        if (machine != null) machineRest = machine.LocalPosition;
        puffRest = Array.ConvertAll(puffs, p => p.LocalPosition);
        foreach (var puff in puffs) puff.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        activity = Mathf.MoveTowards(activity, IsWorking ? 1f : 0f, dt * 3f);
        if (activity > 0f) workTime += dt;
        if (machine != null)
        {
            float t = workTime * shakeFrequency;
            var shake = new Vector3(MathF.Sin(t), MathF.Abs(MathF.Sin(t * 1.7f)) * 0.6f, MathF.Cos(t * 1.3f) * 0.5f);
            machine.LocalPosition = machineRest + shake * (shakeAmplitude * activity);
        }
        for (int i = 0; i < puffs.Length; i++)
        {
            float phase = (workTime / puffTime + i / (float)puffs.Length) % 1f;
            float size = puffSize * MathF.Sin(phase * MathF.PI) * activity;
            puffs[i].LocalPosition = puffRest[i] + new Vector3(0f, phase * puffRise, 0f);
            puffs[i].LocalScale = new Vector3(size);
        }
    }
}
