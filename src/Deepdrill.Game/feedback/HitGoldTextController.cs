using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// Shows "+N" gold labels where gold is earned, from a fixed pool: every new amount takes the
/// oldest label, so at most <see cref="poolSize"/> show at once and the oldest gives way.
/// </summary>
public sealed class HitGoldTextController : Component
{
    public static HitGoldTextController? InstanceOrNull => Scene.Current?.Services.TryGet<HitGoldTextController>();

    public Template? hitTextTemplate;
    public int poolSize = 8;
    public Vector3 showYWorldOffset;

    private readonly Queue<HitText> pool = new();

    public IReadOnlyCollection<HitText> Pool => pool;

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy() => Services.Unregister(this);

    protected override void Start() => InitializePool();

    public void InitializePool()
    {
        while (pool.Count > 0) GameObject.Destroy(pool.Dequeue().GameObject);
        if (hitTextTemplate == null) return;
        for (int i = 0; i < poolSize; i++)
        {
            var label = hitTextTemplate.Spawn(HitText.Parked, Quaternion.Identity, Transform).GetComponent<HitText>()!;
            label.Initialize();
            pool.Enqueue(label);
        }
    }

    public void Show(Vector3 position, ulong gold, float scaleMultiplier = 1f)
    {
        if (pool.Count == 0) return;
        var label = pool.Dequeue();
        label.ResetText();
        label.SetGoldAndPlay(position + showYWorldOffset, gold, scaleMultiplier);
        pool.Enqueue(label);
    }
}
