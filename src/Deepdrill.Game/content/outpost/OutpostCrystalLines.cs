using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The crystal lines of the main block: crystals behind the ship in one of four shapes, with a gas
/// vent and a crack in the ground at either end. Bigger blocks get longer lines.
/// </summary>
public static class OutpostCrystalLines
{
    public enum Shape { Row, Arc, Twin, Clusters }

    /// <summary>Crystals stand this far apart along a line.</summary>
    public const float Spacing = 1.9f;
    /// <summary>The cracks lie this deep, seen through the holes they cut in the ground.</summary>
    public const float CrackDepth = -0.35f;

    private static readonly Dictionary<(Shape, OutpostLevelBlockSize), Template> templates = new();
    private static readonly object gate = new();

    public static Template For(Shape shape, OutpostLevelBlockSize size)
    {
        lock (gate)
        {
            if (!templates.TryGetValue((shape, size), out var t))
                templates[(shape, size)] = t = new Template($"CrystalLine{shape}{size}", () => Build(shape, size));
            return t;
        }
    }

    /// <summary>All four shapes at <paramref name="size"/>.</summary>
    public static List<Template> All(OutpostLevelBlockSize size) => Enum.GetValues<Shape>().Select(s => For(s, size)).ToList();

    /// <summary>Where the crystals of a line stand, in the main block's space (the ship stands in front, at −z).</summary>
    public static IReadOnlyList<Vector3> Points(Shape shape, OutpostLevelBlockSize size)
    {
        float half = OutpostLevelGenerator.GetDimensions(size).X * 0.5f;
        float z = half * 0.5f + 1f;
        float reach = half - 3f;
        var points = new List<Vector3>();
        switch (shape)
        {
            case Shape.Row:
                for (float x = -reach; x <= reach + 0.01f; x += Spacing) points.Add(new Vector3(x, 0f, z));
                break;
            case Shape.Arc:
            {
                float radius = half - 3f;
                int count = (int)(MathF.PI * radius * 0.8f / Spacing);
                for (int i = 0; i < count; i++)
                {
                    float a = MathF.PI * (0.12f + 0.76f * i / Math.Max(count - 1, 1));
                    points.Add(new Vector3(MathF.Cos(a) * radius, 0f, -1f + MathF.Sin(a) * radius));
                }
                break;
            }
            case Shape.Twin:
                for (float x = -reach; x <= reach + 0.01f; x += Spacing * 1.4f)
                {
                    points.Add(new Vector3(x, 0f, z - 1.2f));
                    points.Add(new Vector3(x + Spacing * 0.7f, 0f, z + 1.4f));
                }
                break;
            default:
                foreach (float cx in new[] { -reach * 0.75f, 0f, reach * 0.75f })
                    for (int i = 0; i < 5; i++)
                    {
                        float a = i * MathF.Tau / 5f;
                        points.Add(new Vector3(cx + MathF.Cos(a) * 1.5f, 0f, z + MathF.Sin(a) * 1.5f));
                    }
                break;
        }
        return points;
    }

    private static GameObject Build(Shape shape, OutpostLevelBlockSize size)
    {
        var root = new GameObject("CrystalLine");
        var line = root.AddComponent<CrystalsLine>();
        var points = Points(shape, size);
        for (int i = 0; i < points.Count; i++)
        {
            var crystal = CrystalTemplates.Build(i % 2 == 0 ? CrystalTuning.Big : CrystalTuning.Small);
            crystal.Transform.SetParent(root.Transform, false);
            crystal.Transform.LocalPosition = points[i];
            crystal.Transform.LocalRotation = Rotation.Euler(0f, i * 47f % 360f, 0f);
        }
        float half = OutpostLevelGenerator.GetDimensions(size).X * 0.5f;
        float z = half * 0.5f + 1f;
        line.gas01 = Vent(root, "Gas01", new Vector3(-half + 1.5f, 0f, z));
        line.gas02 = Vent(root, "Gas02", new Vector3(half - 1.5f, 0f, z));
        line.crackRenderer01 = OutpostKit.Piece(root, "Crack01", MeshLibrary.Box(), OutpostKit.Crack, new Vector3(-half + 1.5f, CrackDepth, z - 2.2f), new Vector3(1.1f, 0.2f, 2.6f));
        line.crackRenderer02 = OutpostKit.Piece(root, "Crack02", MeshLibrary.Box(), OutpostKit.Crack, new Vector3(half - 1.5f, CrackDepth, z - 2.2f), new Vector3(1.1f, 0.2f, 2.6f));
        return root;
    }

    /// <summary>A vent: a dark mouth in the ground with a green puff over it.</summary>
    private static GameObject Vent(GameObject parent, string name, Vector3 at)
    {
        var vent = OutpostKit.Child(parent, name, at);
        OutpostKit.Piece(vent, "Mouth", MeshLibrary.Cylinder(10), OutpostKit.DarkRock, new Vector3(0f, 0.08f, 0f), new Vector3(1.2f, 0.16f, 1.2f));
        OutpostKit.Piece(vent, "Puff", MeshLibrary.Sphere(1), OutpostKit.Gas, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 1.2f, 0.9f));
        return vent;
    }
}
