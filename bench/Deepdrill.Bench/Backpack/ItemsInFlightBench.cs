using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Backpack;

/// <summary>
/// One headless frame of items in flight between two stores 6 units apart. The giving store hands
/// out its top item seven times every two frames and each flies two seconds on an arc into the
/// other's top slot; once everything has landed the two swap roles. Over a cycle some 130 of the
/// 200 items are in the air on average (all of them for stretches), and a few take off each frame.
/// </summary>
[MemoryDiagnoser]
public class ItemsInFlightBench
{
    [Params(200)]
    public int Items;

    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        GameRandom.Seed(7);
        scene = Scene.CreateCurrent("bench");
        var a = Store("A", new Vector3(-3f, 0f, 0f));
        var b = Store("B", new Vector3(3f, 0f, 0f));
        for (int i = 0; i < Items; i++)
            a.AddItem(ItemTemplates.Spawn((ResourceType)(1 + i % 3))!, 0f, Vector3.Zero);
        var swapper = new GameObject("Swapper").AddComponent<Swapper>();
        swapper.Begin(a, b);
        for (int i = 0; i < 300; i++) scene.Tick(1f / 60f);
    }

    private static Deepdrill.Game.Backpacks.Backpack Store(string name, Vector3 at)
    {
        var template = new Template(name, () =>
        {
            var go = new GameObject(name);
            var pack = go.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            pack.widthCount = 4;
            pack.depthCount = 4;
            pack.heightCount = 20;
            pack.widthSpacing = ItemTuning.BackpackWidthSpacing;
            pack.heightSpacing = ItemTuning.BackpackHeightSpacing;
            pack.depthSpacing = ItemTuning.BackpackDepthSpacing;
            pack.initialMaxCount = 400;
            return go;
        });
        var pack = template.Spawn().GetComponent<Deepdrill.Game.Backpacks.Backpack>()!;
        pack.Transform.Position = at;
        return pack;
    }

    [Benchmark]
    public void Frame() => scene.Tick(1f / 60f);

    /// <summary>Runs the unloadings of the giving store and swaps the stores once all items have landed.</summary>
    private sealed class Swapper : Component
    {
        private const int Unloadings = 7;
        private const float FlightTime = 2f;
        private Deepdrill.Game.Backpacks.Backpack giver = null!, receiver = null!;
        private Action<BackpackItem> fly = null!;

        public void Begin(Deepdrill.Game.Backpacks.Backpack from, Deepdrill.Game.Backpacks.Backpack to)
        {
            giver = from;
            receiver = to;
            fly = item => receiver.AddItem(item, FlightTime, Vector3.One, Quaternion.Identity, true);
            for (int i = 0; i < Unloadings; i++) giver.StartUnloading(receiver.GameObject, 0f, static _ => true, fly);
        }

        protected override void Update()
        {
            if (!giver.IsEmpty) return;
            foreach (var item in receiver.items) if (item.IsMoving) return;
            giver.StopAllUnloading();
            Begin(receiver, giver);
        }
    }
}
