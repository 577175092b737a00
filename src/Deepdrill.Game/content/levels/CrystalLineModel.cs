using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Levels;

/// <summary>
/// A crystal line on one ground block: a row of small crystals across the block, with a gas vent at
/// each end that puffs green gas over a dark crack in the ground. The cracks lie below the ground;
/// the level cuts the ground open over them (its holes 2 and 3), so they read as fissures.
/// </summary>
public static class CrystalLineModel
{
    public const int CrystalCount = 4;
    public const float RowZ = 0.5f;
    public const float RowHalfWidth = 1.3f;
    public const float VentX = 2.05f;
    public static readonly Vector3 CrackSize = new(0.8f, 1f, 1.6f);
    public const float CrackDepth = -0.35f;

    public static readonly Color VentColor = new(0.26f, 0.24f, 0.22f);
    public static readonly Color CrackColor = new(0.05f, 0.04f, 0.04f);
    public static readonly Color PuffColor = new(0.62f, 0.92f, 0.32f, 0.75f);
    public static readonly Color GlowColor = new(0.6f, 1f, 0.3f, 0.35f);

    private static readonly Lazy<Material> vent = new(() => Lit("VentStone", VentColor));
    private static readonly Lazy<Material> crack = new(() => new Material("Crack", Material.UnlitShader, CrackColor));
    private static readonly Lazy<Material> glow = new(() => Overlay("VentGlow", GlowColor));

    public static CrystalsLine Build(GameObject parent, Vector3 localPosition)
    {
        var root = Child(parent, "CrystalsLine", localPosition);
        var line = root.AddComponent<CrystalsLine>();
        for (int i = 0; i < CrystalCount; i++)
        {
            float x = -RowHalfWidth + 2f * RowHalfWidth * i / (CrystalCount - 1);
            var crystal = CrystalTemplates.Build(CrystalTuning.Small);
            crystal.Transform.SetParent(root.Transform, false);
            crystal.Transform.LocalPosition = new Vector3(x, 0f, RowZ + (i % 2 == 0 ? 0.15f : -0.15f));
            crystal.Transform.LocalRotation = Rotation.Euler(0f, 37f * i, 0f);
        }
        line.gas01 = Vent(root, "Gas01", new Vector3(-VentX, 0f, RowZ));
        line.gas02 = Vent(root, "Gas02", new Vector3(VentX, 0f, RowZ));
        line.crackRenderer01 = Crack(root, "Crack01", new Vector3(-VentX, CrackDepth, RowZ));
        line.crackRenderer02 = Crack(root, "Crack02", new Vector3(VentX, CrackDepth, RowZ));
        return line;
    }

    /// <summary>A stone ring round the vent's mouth, its puffs, and a soft glow disc that keeps facing the camera.</summary>
    private static GameObject Vent(GameObject root, string name, Vector3 position)
    {
        var go = Child(root, name, position);
        Piece(go, "Mouth", MeshLibrary.Cylinder(8), vent.Value, new Vector3(0f, 0.08f, 0f), new Vector3(0.55f, 0.16f, 0.55f));
        GasPuffs.Build(Child(go, "Puffs", new Vector3(0f, 0.2f, 0f)), 3f, PuffColor, true);
        var disc = Piece(go, "Glow", MeshLibrary.FlatShape("Circle"), glow.Value, new Vector3(0f, 0.55f, 0f), new Vector3(0.7f, 0.7f, 1f));
        disc.AddComponent<LookAtCamera>();
        return go;
    }

    private static MeshRenderer Crack(GameObject root, string name, Vector3 position)
        => Piece(root, name, MeshLibrary.FlatShape("Square"), crack.Value, position, new Vector3(CrackSize.X, CrackSize.Z, 1f), Flat).GetComponent<MeshRenderer>()!;
}
