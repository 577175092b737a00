using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Mining;

/// <summary>
/// The crystal templates. A crystal is a root tagged "Cutable" with its <see cref="Cutable"/>, a
/// solid box collider round the cluster and a carving navigation obstacle; its first child
/// "Fragments" holds the pieces, each a shard mesh with the shell and core materials and a
/// <see cref="CutableFragment"/>. Pieces get their physics body and collider only when they are
/// knocked loose, so standing crystals cost the physics nothing.
/// </summary>
public static class CrystalTemplates
{
    public const string FragmentsName = "Fragments";

    public static readonly Template Big = For(CrystalTuning.Big);
    public static readonly Template Small = For(CrystalTuning.Small);
    public static readonly Template Gold = For(CrystalTuning.Gold);

    private static readonly Dictionary<CrystalKind, Material[]> materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>A template of <paramref name="kind"/>; the three standard ones are <see cref="Big"/>, <see cref="Small"/> and <see cref="Gold"/>.</summary>
    public static Template For(CrystalKind kind) => new(kind.Name, () => Build(kind));

    /// <summary>Spawns a crystal standing at <paramref name="position"/>; it sets itself up when it first runs.</summary>
    public static Cutable Spawn(Template template, Vector3 position, Transform? parent = null)
        => template.Spawn(position, Quaternion.Identity, parent).GetComponent<Cutable>()!;

    public static Cutable Spawn(CrystalKind kind, Vector3 position, Transform? parent = null)
        => Spawn(kind == CrystalTuning.Big ? Big : kind == CrystalTuning.Small ? Small : kind == CrystalTuning.Gold ? Gold : For(kind), position, parent);

    /// <summary>The shell and core materials of a kind, shared by every crystal of it.</summary>
    public static Material[] MaterialsOf(CrystalKind kind)
    {
        lock (materials)
        {
            if (materials.TryGetValue(kind, out var found)) return found;
            var shell = new Material(kind.Name + "Shell", Material.LitShader, kind.ShellColor) { Transparent = kind.ShellColor.A < 1f };
            shell.SetColor(ShaderPropertySet.EmissionColorName, kind.ShellEmission);
            // Unlit, so the core glows in its colour through the shell whatever the light.
            var core = new Material(kind.Name + "Core", Material.UnlitShader, kind.CoreColor);
            found = new[] { shell, core };
            materials[kind] = found;
            return found;
        }
    }

    public static GameObject Build(CrystalKind kind)
    {
        var root = new GameObject(kind.Name) { Tag = Cutable.CutableTag };
        root.Transform.LocalScale = new Vector3(kind.Scale);

        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(kind.ColliderRadius * 2f, kind.ColliderHeight, kind.ColliderRadius * 2f);
        box.Center = new Vector3(0f, kind.ColliderHeight * 0.5f, 0f);

        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Cylinder;
        obstacle.Radius = kind.ColliderRadius;
        obstacle.Height = kind.ColliderHeight;
        obstacle.Center = new Vector3(0f, kind.ColliderHeight * 0.5f, 0f);
        obstacle.Carving = true;

        var crystal = root.AddComponent<Cutable>();
        crystal.health = kind.Health;
        crystal.currentHealth = kind.Health;
        crystal.gemsAmount = kind.GemsAmount;
        crystal.type = (int)kind.Type;
        crystal.generateColor = kind.GenerateColor;
        crystal.scaleCurve = CrystalTuning.ScaleCurve();
        crystal.mainCollider = box;
        crystal.navMeshObstacle = obstacle;

        var holder = new GameObject(FragmentsName);
        holder.Transform.SetParent(root.Transform, false);
        // Every crystal turned its own way, so a field of them does not look stamped out.
        holder.Transform.LocalRotation = Rotation.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        crystal.fragmentsparent = holder.Transform;

        var mats = MaterialsOf(kind);
        for (int i = 0; i < kind.Pieces.Count; i++)
        {
            var piece = kind.Pieces[i];
            var (position, rotation) = CrystalShardShapes.Pose(piece);
            var go = new GameObject("Fragment" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = Cutable.FragmentsLayer };
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.SetLocalPositionAndRotation(position, rotation);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = CrystalShardShapes.Mesh(piece.Shape);
            renderer.Materials = mats;
            var fragment = go.AddComponent<CutableFragment>();
            fragment.meshRenderer = renderer;
        }
        return root;
    }
}
