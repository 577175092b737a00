using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Mining;

/// <summary>Fixtures of the mining tests: a host with the mining statics cleared, a floor, and crystals built piece by piece.</summary>
internal static class MiningTestKit
{
    public static TestHost NewHost()
    {
        return new TestHost();
    }

    /// <summary>A static box whose top is at y = 0.</summary>
    public static void Floor()
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>Pieces in a row along +X from the crystal's origin, 0.1 apart, starting 0.5 out (clear of the middle).</summary>
    public static Vector3[] Row(int count, float y = 0.5f)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = new Vector3(0.5f + 0.1f * i, y, 0f);
        return points;
    }

    /// <summary>
    /// A crystal at <paramref name="at"/> whose pieces stand at <paramref name="pieces"/> (local to it),
    /// each a box with a body and an inside material. Not yet set up: it sets itself up in its first
    /// frame, or when <see cref="Cutable.Initialize"/> is called.
    /// </summary>
    public static Cutable Crystal(Vector3[] pieces, Vector3? at = null, float health = 100f, int gems = 5, int fillStep = 10,
        Curve? curve = null, bool generateColor = false, float cleanupRadius = 0.15f, int type = 1, Vector3[]? pieceScales = null)
    {
        var template = new Template("Crystal", () =>
        {
            var root = new GameObject("Crystal") { Tag = Cutable.CutableTag };
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1f);
            box.Center = new Vector3(0f, 0.5f, 0f);
            root.AddComponent<NavMeshObstacle>();
            var crystal = root.AddComponent<Cutable>();
            crystal.health = health;
            crystal.gemsAmount = gems;
            crystal.blockFillStep = fillStep;
            crystal.scaleCurve = curve ?? Curve.Linear(0f, 0f, 1f, 1f);
            crystal.generateColor = generateColor;
            crystal.onDestroyCleanupRadius = cleanupRadius;
            crystal.type = type;
            var holder = new GameObject("Fragments");
            holder.Transform.SetParent(root.Transform, false);
            crystal.fragmentsparent = holder.Transform;
            var materials = new[] { new Material("Body"), new Material("Inside", Material.UnlitShader) };
            for (int i = 0; i < pieces.Length; i++)
            {
                var go = new GameObject("Piece" + i);
                go.Transform.SetParent(holder.Transform, false);
                go.Transform.LocalPosition = pieces[i];
                if (pieceScales != null) go.Transform.LocalScale = pieceScales[i];
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = MeshLibrary.Box();
                renderer.Materials = materials;
                go.AddComponent<CutableFragment>();
            }
            return root;
        });
        return template.Spawn(at ?? Vector3.Zero, Quaternion.Identity).GetComponent<Cutable>()!;
    }

    /// <summary>The crystal's pieces by child order (as authored), set up or not.</summary>
    public static List<CutableFragment> PiecesInChildOrder(Cutable crystal)
    {
        var list = new List<CutableFragment>();
        foreach (var child in crystal.fragmentsparent!.Children) list.Add(child.GetComponent<CutableFragment>()!);
        return list;
    }

    public static ulong TotalValue(IEnumerable<CutableFragment> fragments) => fragments.Aggregate(0UL, (sum, f) => sum + f.GemsAmount);

    /// <summary>An empty target to pull pieces to.</summary>
    public static Transform Target(Vector3 position)
    {
        var go = new GameObject("Target");
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>
    /// A miner's resource side: the collector with a backpack one column wide and up to 50 high
    /// (a second column starts at 50), holding <paramref name="capacity"/> items, and the absorb point.
    /// Set up with an empty backpack unless <paramref name="initialize"/> is false.
    /// </summary>
    public static CharacterResourcesCollector Collector(int capacity = 100, Vector3? at = null, bool initialize = true)
    {
        var template = new Template("Miner", () =>
        {
            var root = new GameObject("Miner");
            var packGo = new GameObject("Backpack");
            packGo.Transform.SetParent(root.Transform, false);
            packGo.Transform.LocalPosition = new Vector3(0f, 1f, -0.4f);
            var pack = packGo.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            pack.widthCount = 1;
            pack.heightCount = 50;
            pack.depthCount = 1;
            pack.widthSpacing = 0.5f;
            pack.heightSpacing = 0.25f;
            pack.fillType = Deepdrill.Game.Backpacks.Backpack.FillType.HeightDepthWidth;
            pack.initialMaxCount = capacity;
            var point = new GameObject("AbsorbPoint");
            point.Transform.SetParent(root.Transform, false);
            var collector = root.AddComponent<CharacterResourcesCollector>();
            collector.backpack = pack;
            collector.absorbPoint = point.Transform;
            return root;
        });
        var c = template.Spawn(at ?? Vector3.Zero, Quaternion.Identity).GetComponent<CharacterResourcesCollector>()!;
        if (initialize) c.Initialize(null);
        return c;
    }

    /// <summary>Puts items of the given kinds into the collector's backpack at once, bottom first.</summary>
    public static void Carry(this CharacterResourcesCollector collector, params ResourceType[] kinds)
    {
        foreach (var kind in kinds)
        {
            bool added = kind switch
            {
                ResourceType.Crystal => collector.AddItemCrystalNow(),
                ResourceType.Gas => collector.AddItemGasNow(),
                _ => collector.AddItemGoldCrystalNow(),
            };
            Assert.True(added);
        }
    }

    public static ResourceType[] Many(ResourceType kind, int count) => Enumerable.Repeat(kind, count).ToArray();

    /// <summary>A loose piece worth <paramref name="gemUnits"/> of a crystal of <paramref name="type"/>.</summary>
    public static CutableFragment LoosePiece(ulong gemUnits, Vector3 at, int type = 1)
    {
        var crystal = Crystal(new[] { Vector3.Zero }, at: at, type: type);
        crystal.Initialize();
        var piece = crystal.fragments[0];
        piece.GemsAmount = gemUnits;
        piece.Activate();
        return piece;
    }
}

/// <summary>Something to pay: a price and the point where paid items disappear.</summary>
internal sealed class TestPayable : Component, IPayable
{
    public Price price = new();
    public Transform? absorb = null;

    public Transform ItemsAbsorbPoint => absorb ?? Transform;
    public Price Price => price;

    public static TestPayable Make(int crystals, int gas = -1, int goldCrystals = -1, Vector3? at = null)
    {
        var go = new GameObject("Payable");
        go.Transform.Position = at ?? new Vector3(0f, 0f, 6f);
        var payable = go.AddComponent<TestPayable>();
        payable.price = new Price(crystals, gas, goldCrystals);
        payable.price.Initialize();
        return payable;
    }
}
