/*
 * Compares reaching a manager, a value and an event through the scene with using plain statics.
 * Setup makes the scene current first, then adds a Manager that both the static field and the
 * scene's services lead to, and subscribes handlers that add to its Hits.
 */
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Engine;

/// <summary>
/// What finding a manager, reading a per-scene value and raising a scene event cost, against the
/// static field and static event they replaced.
/// </summary>
[MemoryDiagnoser]
public class SceneServicesBench
{
    private sealed class Manager : Component
    {
        public int Hits;
        protected override void Awake() => Services.Register(this);
    }

    private static Manager? staticInstance;
    private static event Action<int>? staticEvent;
    private static readonly SceneEvent<Action<int>> sceneEvent = new();
    private static readonly SceneLocal<int> sceneLocal = new(static () => 3);

    [GlobalSetup]
    public void Setup()
    {
        Scene.CreateCurrent("bench");
        staticInstance = new GameObject("Manager").AddComponent<Manager>();
        for (int i = 0; i < 3; i++)
        {
            // Three handlers on each event keep the two raises comparable: raising either with 1
            // adds 3 to Hits.
            sceneEvent.Add(n => staticInstance.Hits += n);
            staticEvent += n => staticInstance.Hits += n;
        }
    }

    [Benchmark(Baseline = true)]
    public int StaticField() => staticInstance!.Hits;

    [Benchmark]
    public int SceneGet() => SceneServices.Current.Get<Manager>().Hits;

    /// <summary>
    /// Gives 0 when there is no current scene or no manager is found.
    /// </summary>
    [Benchmark]
    public int SceneTryGet() => Scene.Current?.Services.TryGet<Manager>()?.Hits ?? 0;

    [Benchmark]
    public int SceneLocalRead() => sceneLocal.Value;

    [Benchmark]
    public void StaticEventRaise() => staticEvent?.Invoke(1);

    [Benchmark]
    public void SceneEventRaise() => sceneEvent.Handlers?.Invoke(1);
}
