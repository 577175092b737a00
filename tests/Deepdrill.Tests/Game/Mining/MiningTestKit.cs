using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game;

namespace Deepdrill.Tests.Game.Mining;

/// <summary>Fixtures of the mining tests: a host with the mining statics cleared, a floor, and crystals built piece by piece.</summary>
internal static class MiningTestKit
{
    public static TestHost NewHost()
    {
        TestHost.RegisterStaticReset(Cutable.ResetStatics);
        TestHost.RegisterStaticReset(CutableFragment.ResetStatics);
        TestHost.RegisterStaticReset(ParticlesController.ResetStatics);
        TestHost.RegisterStaticReset(RunReportSections.Clear);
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
}
