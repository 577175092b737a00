using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Interface;
using static Deepdrill.Game.Util.ModelPieces;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The tutorial's pieces: the manager with the arrow the miner carries (a fat yellow arrow lying
/// just above the ground in front of the miner), the pulsing ring that marks the spot, and the
/// standing arrow that bobs over a spot. All are unlit so they stay bright in any light.
/// </summary>
public static class TutorialModel
{
    public static readonly Color ArrowColor = new(1f, 0.82f, 0.1f);
    public static readonly Color RingColor = new(1f, 0.9f, 0.2f, 0.9f);
    public static readonly Color RingGlowColor = new(1f, 0.95f, 0.4f, 0.3f);
    /// <summary>How far in front of the miner the arrow's picture lies.</summary>
    public const float ArrowDistance = 1.5f;
    public const float ArrowHeight = 0.35f;
    public const float RingSize = 2.2f;
    public const float RingLift = 0.2f;

    private static readonly Lazy<Material> arrowMaterial = new(() => new Material("TutorialArrow", Material.UnlitShader, ArrowColor));
    private static readonly Lazy<Material> ringMaterial = new(() => Overlay("TutorialRing", RingColor));
    private static readonly Lazy<Material> glowMaterial = new(() => Overlay("TutorialRingGlow", RingGlowColor));

    public static readonly Template Tutorial = new("Tutorial", Build);

    public static readonly Template StaticArrow = new("TutorialStaticArrow", BuildStaticArrow);

    private static GameObject Build()
    {
        var go = new GameObject("Tutorial");
        var manager = go.AddComponent<TutorialManager>();
        manager.arrow = BuildArrow(go);
        manager.highlight = BuildHighlight(go);
        manager.mainStaticArrowTemplate = StaticArrow;
        return go;
    }

    private static TutorialArrow BuildArrow(GameObject parent)
    {
        var root = Child(parent, "TutorialArrow");
        root.SetActive(false);
        var model = Child(root, "Model", new Vector3(0f, ArrowHeight, 0f));
        var sprite = Child(model, "Sprite", new Vector3(0f, 0f, ArrowDistance));
        Piece(sprite, "Head", MeshLibrary.Cone(3), arrowMaterial.Value, new Vector3(0f, 0f, 0.5f), new Vector3(1f, 0.7f, 0.16f), Rotation.Euler(90f, 0f, 0f));
        Piece(sprite, "Shaft", MeshLibrary.Box(), arrowMaterial.Value, new Vector3(0f, 0f, -0.2f), new Vector3(0.36f, 0.12f, 0.75f));
        var arrow = root.AddComponent<TutorialArrow>();
        arrow.arrowSprite = sprite.Transform;
        arrow.autoHide = true;
        arrow.autoHideMinDistance = 0f;
        return arrow;
    }

    private static TutorialHighlight BuildHighlight(GameObject parent)
    {
        var root = Child(parent, "TutorialHighlight");
        // Just above the pads and area outlines it marks, which stand a little off the ground.
        var pulse = Child(root, "Pulse", new Vector3(0f, RingLift, 0f));
        Piece(pulse, "Ring", MeshLibrary.FlatShape("Ring"), ringMaterial.Value, Vector3.Zero, new Vector3(RingSize, RingSize, 1f), Flat);
        Piece(pulse, "Glow", MeshLibrary.FlatShape("Circle"), glowMaterial.Value, new Vector3(0f, -0.01f, 0f), new Vector3(RingSize * 0.95f, RingSize * 0.95f, 1f), Flat);
        var highlight = root.AddComponent<TutorialHighlight>();
        highlight.pulse = pulse.Transform;
        root.SetActive(false);
        return highlight;
    }

    /// <summary>An arrow standing over its spot, pointing down at it.</summary>
    private static GameObject BuildStaticArrow()
    {
        var root = new GameObject("TutorialStaticArrow");
        var model = Child(root, "Model", new Vector3(0f, 2.2f, 0f));
        Piece(model, "Head", MeshLibrary.Cone(4), arrowMaterial.Value, Vector3.Zero, new Vector3(0.8f, 0.7f, 0.8f), Rotation.Euler(180f, 0f, 0f));
        Piece(model, "Shaft", MeshLibrary.Box(), arrowMaterial.Value, new Vector3(0f, 0.65f, 0f), new Vector3(0.3f, 0.7f, 0.3f));
        root.AddComponent<TutorialStaticArrow>().model = model.Transform;
        return root;
    }
}
