using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepdrill.Engine;

namespace Deepdrill.Bench.Mining;

/// <summary>
/// Headless frames of mining at its busiest: 20 big crystals stand round a miner and burst at once
/// every 2.5 seconds; their pieces fly apart, are handed to the miner a second later and pulled into
/// its backpack along their arcs, turning into items; then the backpack is emptied and the crystals
/// are restored for the next round. Meanwhile 200 items fly back and forth on arcs between two
/// points the whole time.
/// <see cref="Frame"/> is one frame of that cycle (bursts, flights, pulls and restores mixed as
/// they come); <see cref="BurstFrame"/> is the frame in which all 20 crystals burst.
/// </summary>
[MemoryDiagnoser]
public class CrystalBurstBench
{
    public const int Crystals = 20;
    public const int ItemsInFlight = 200;
    private const float Dt = 1f / 60f;

    private Scene scene = null!;
    private MiningCycle cycle = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.InfoEnabled = false;
        GameRandom.Seed(11);
        scene = Scene.CreateCurrent("bench");
        cycle = Build();
        // Warm up: two whole rounds, so every piece has its body and every crystal its hidden copies.
        for (int i = 0; i < 2 * MiningCycle.RoundFrames; i++) scene.Tick(Dt);
        cycle.Automatic = true;
    }

    [Benchmark]
    public void Frame() => scene.Tick(Dt);

    [IterationSetup(Target = nameof(BurstFrame))]
    public void BeforeBurst()
    {
        cycle.Automatic = false;
        // Let the last round settle, then stand the crystals up whole again.
        for (int i = 0; i < MiningCycle.RoundFrames; i++) scene.Tick(Dt);
        cycle.ResetRound();
        scene.Tick(Dt);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(1)]
    public void BurstFrame()
    {
        cycle.BurstAll();
        scene.Tick(Dt);
    }

    private static MiningCycle Build()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        ParticleTemplates.Spawn();

        var miner = new Template("Miner", () =>
        {
            var root = new GameObject("Miner");
            var packGo = new GameObject("Backpack");
            packGo.Transform.SetParent(root.Transform, false);
            packGo.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.4f);
            var pack = packGo.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            pack.widthCount = 1;
            pack.heightCount = 50;
            pack.depthCount = 1;
            pack.heightSpacing = ItemTuning.BackpackHeightSpacing;
            pack.widthSpacing = ItemTuning.BackpackWidthSpacing;
            pack.fillType = Deepdrill.Game.Backpacks.Backpack.FillType.HeightDepthWidth;
            pack.initialMaxCount = 300;
            var point = new GameObject("AbsorbPoint");
            point.Transform.SetParent(root.Transform, false);
            var collector = root.AddComponent<CharacterResourcesCollector>();
            collector.backpack = pack;
            collector.absorbPoint = point.Transform;
            return root;
        }).Spawn().GetComponent<CharacterResourcesCollector>()!;
        miner.Initialize(null);

        var crystals = new List<Cutable>();
        for (int i = 0; i < Crystals; i++)
        {
            float angle = MathF.Tau * i / Crystals;
            float radius = i % 2 == 0 ? 4f : 6.5f;
            crystals.Add(CrystalTemplates.Spawn(CrystalTemplates.Big, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius)));
        }
        Cutable.OnCutableDestroyFragmentsProcess += (crystal, fragment) =>
        {
            if (crystal.Attacker == miner.Transform) miner.TryToAbsorbFragment(fragment);
        };

        var juggler = new GameObject("Juggler").AddComponent<Juggler>();
        for (int i = 0; i < ItemsInFlight; i++) juggler.Launch(ItemTemplates.Spawn((ResourceType)(1 + i % 3))!, i);

        var cycle = new GameObject("Cycle").AddComponent<MiningCycle>();
        cycle.miner = miner;
        cycle.crystals = crystals;
        return cycle;
    }

    /// <summary>Every round: bursts all crystals at once; near its end empties the backpack and restores them.</summary>
    private sealed class MiningCycle : Component
    {
        public const int RoundFrames = 150;
        public CharacterResourcesCollector miner = null!;
        public List<Cutable> crystals = null!;
        public bool Automatic = true;
        private int frame;

        protected override void Update()
        {
            if (!Automatic) return;
            if (frame == 0) BurstAll();
            if (++frame == RoundFrames) ResetRound();
        }

        public void BurstAll()
        {
            foreach (var crystal in crystals)
                crystal.Damage(1000f, crystal.Transform.Position + Vector3.UnitY, miner.Transform);
        }

        public void ResetRound()
        {
            miner.ClearBackpack();
            foreach (var crystal in crystals) crystal.Restore();
            frame = 0;
        }
    }

    /// <summary>Keeps items flying on two-second arcs between two points, each turning back as it lands.</summary>
    private sealed class Juggler : Component
    {
        private static readonly Vector3 A = new(-10f, 0.5f, 10f);
        private static readonly Vector3 B = new(10f, 0.5f, 10f);
        private Action<BackpackItem>? landedAtA, landedAtB;

        public void Launch(BackpackItem item, int index)
        {
            landedAtA ??= item => item.MoveWorld(B, 2f, Vector3.Zero, null, true, landedAtB);
            landedAtB ??= item => item.MoveWorld(A, 2f, Vector3.Zero, null, true, landedAtA);
            // Spread out along the way, so some land in every frame.
            item.Transform.Position = Vector3.Lerp(A, B, (index % 20) / 20f);
            item.MoveWorld(B, 2f * (1f - (index % 20) / 20f) + 0.01f, Vector3.Zero, null, true, landedAtB);
        }
    }
}
