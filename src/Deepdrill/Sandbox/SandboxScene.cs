/*
 * Builds the sandbox from code, with Build as the single entry and one helper for each exhibit.
 * The ground and wall go under a "World" object whose navigation mesh is built before anything
 * else is added; the moving exhibits then hang from the "Sandbox" root. The camera, sun, interface
 * and developer menu are created without that root as parent. AddBox is the shared way to make a
 * coloured box, and the crate components call it too while the scene runs. Motion comes from
 * looping tweens and from the components attached here.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Util;

namespace Deepdrill.Sandbox;

/// <summary>
/// The engine's own visual check: every facility at work in one small scene. Crates drop onto a
/// ground with a hole and burst into pieces, a crystal bobs on a tween, a cart rides a spline belt,
/// an agent walks round a wall, labels and interface shapes float on top, particles fountain, and
/// debug lines trace the agent's path.
/// </summary>
public static class SandboxScene
{
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);

    public static void Build(Scene scene)
    {
        var root = new GameObject("Sandbox");
        AddCamera();
        AddSun();
        var world = new GameObject("World");
        world.Transform.SetParent(root.Transform, false);
        world.AddComponent<NavMeshSurface>();
        AddGround(world.Transform);
        var wall = AddBox(world.Transform, "Wall", new Vector3(0, 1, 3), new Vector3(7, 2, 0.6f), Color.FromHex("#B07A4F"));
        wall.AddComponent<BoxCollider>();
        // Built once the ground and wall exist with their colliders, and before the walker needs a
        // path. Whatever is added below, such as crates, belt and fountain, comes too late to be
        // part of this mesh.
        world.GetComponent<NavMeshSurface>()!.BuildNavMesh();

        AddCrateDropper(root.Transform);
        AddBobbingCrystal(root.Transform, new Vector3(-4, 1.2f, -2));
        AddBeltWithCart(root.Transform);
        AddWalker(root.Transform);
        AddFountain(root.Transform, new Vector3(5.5f, 0.1f, 4.5f));
        // Hangs above the wall: same z, and 1.2 over its top at y = 2.
        AddLabel(root.Transform, "Sandbox", new Vector3(0, 3.2f, 3));
        AddInterface();
        new GameObject("DeveloperMenu").AddComponent<DeveloperMenu>();
        DebugX.Visible = true;
        // Marks a spot 0.8 above the highest point the crystal's centre reaches (1.2 + 0.6 = 1.8).
        // The infinite duration lets one call keep it on screen.
        DebugX.DrawPoint(new Vector3(-4, 2.6f, -2), Color.White, 0.4f, float.PositiveInfinity);
    }

    private static void AddCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Sky;
        go.Transform.Position = new Vector3(0, 17, -17);
        // Aimed after the position is set, since the direction to the target depends on where the
        // camera stands.
        go.Transform.LookAt(new Vector3(0, 0, 0.5f));
    }

    private static void AddSun()
    {
        var go = new GameObject("Sun");
        go.AddComponent<Light>();
        go.Transform.Rotation = Rotation.Euler(50, -30, 0);
    }

    private static void AddGround(Transform parent)
    {
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(parent, false);
        // The ground is 1 thick, so a centre at -0.5 puts its top at y = 0, the level the other
        // exhibits are placed against. It reaches from -10 to 10 in x and from -8 to 8 in z.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(20, 1, 16);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Box();
        var material = new Material("Ground", Material.GroundShader, Color.FromHex("#8BC34A"));
        material.SetColor(Material.MainTextureTintName, Color.FromHex("#7CB342"));
        // The first two numbers are the hole's x and z, the third its size. The water box below
        // repeats the same x and z by hand, so move both together. The hole is set on the material
        // only; the collider is a plain box.
        material.SetVector("_Hole1CenterAndSize", new Vector4(-5f, 4.5f, 2.5f, 0));
        renderer.Material = material;
        ground.AddComponent<BoxCollider>();
        var water = AddBox(parent, "Water", new Vector3(-5f, -0.8f, 4.5f), new Vector3(2.6f, 0.2f, 2.6f), Color.FromHex("#29B6F6"));
        water.Transform.SetParent(parent, true);
    }

    /// <summary>
    /// Makes a box whose position is local to the parent and whose size is written as the object's
    /// scale, so children of the result would be stretched by it. It has no collider or body;
    /// callers that want physics add them. The material is shared by colour, so recolouring one box
    /// through its material would recolour the others.
    /// </summary>
    internal static GameObject AddBox(Transform parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Box();
        renderer.Material = SandboxMaterials.Lit(color);
        return go;
    }

    private static void AddCrateDropper(Transform parent)
    {
        var go = new GameObject("Crates");
        go.Transform.SetParent(parent, false);
        go.AddComponent<CrateDropper>();
    }

    private static void AddBobbingCrystal(Transform parent, Vector3 position)
    {
        var go = new GameObject("Crystal");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(1.4f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = CrystalShardShapes.Mesh(CrystalShardShapes.Heart);
        renderer.Material = SandboxMaterials.Lit(Color.FromHex("#7E57C2"));
        // Yoyo plays every second loop backwards, so the crystal rises 0.6 in 1.1 s and sinks
        // again in the next 1.1 s without a jump.
        go.Transform.DOLocalMoveY(position.Y + 0.6f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // FastBeyond360 makes the tween turn through the full 360 degrees instead of treating that
        // angle as the one it starts from. With linear easing the restart can't be seen, because
        // 360 and 0 look the same.
        go.Transform.DOLocalRotate(new Vector3(0, 360, 0), 4f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private static void AddBeltWithCart(Transform parent)
    {
        var belt = new GameObject("Belt");
        belt.Transform.SetParent(parent, false);
        belt.Transform.LocalPosition = new Vector3(0, 0.05f, -4.5f);
        var path = belt.AddComponent<SplinePath>();
        path.Closed = true;
        // Points are local to the belt and run left to right along the near side, then right to
        // left along the far side. Closed joins the last to the first; another order would make
        // the loop cross itself.
        path.SetPoints(new[] { new Vector3(-6, 0, -1), new Vector3(0, 0, -2.2f), new Vector3(6, 0, -1), new Vector3(6, 0, 1.5f), new Vector3(0, 0, 0.6f), new Vector3(-6, 0, 1.5f) });
        var mesh = belt.AddComponent<SplineMesh>();
        mesh.Path = path;
        mesh.Width = 0.9f;
        mesh.Thickness = 0.08f;
        // No renderer is added here: this relies on the SplineMesh above having brought one to the
        // object.
        belt.GetComponent<MeshRenderer>()!.Material = SandboxMaterials.Lit(Color.FromHex("#455A64"));

        var cart = AddBox(parent, "Cart", Vector3.Zero, new Vector3(0.7f, 0.5f, 0.7f), Color.FromHex("#FFCA28"));
        var positioner = cart.AddComponent<SplinePositioner>();
        positioner.Path = path;
        // Half the cart's height is 0.25, so an offset of 0.3 holds its underside 0.05 above the
        // path.
        positioner.Offset = new Vector3(0, 0.3f, 0);
        // BeltRider looks up the positioner in Awake, so the positioner must be on the cart first.
        cart.AddComponent<BeltRider>();
    }

    private static void AddWalker(Transform parent)
    {
        // The moving object is an empty parent without scale, so the body and nose keep their own
        // proportions. It starts on the first of Patrol's two points.
        var go = new GameObject("Walker");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(-3, 0, 6);
        var body = AddBox(go.Transform, "Body", new Vector3(0, 0.6f, 0), new Vector3(0.6f, 1.2f, 0.6f), Color.FromHex("#EF5350"));
        body.GetComponent<MeshRenderer>()!.Mesh = MeshLibrary.Cylinder(10);
        // Sticks out in front along z, which shows the way the walker faces.
        AddBox(go.Transform, "Nose", new Vector3(0, 0.9f, 0.4f), new Vector3(0.2f, 0.2f, 0.3f), Color.White);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 3f;
        agent.StoppingDistance = 0.2f;
        go.AddComponent<Patrol>();
    }

    private static void AddFountain(Transform parent, Vector3 position)
    {
        var go = new GameObject("Fountain");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        // Tips the forward axis up, so the spray rises.
        go.Transform.Rotation = Rotation.Euler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = 6f;
        ps.StartSize = 0.22f;
        ps.StartColor = new MinMaxColor(Color.FromHex("#E1F5FE"), Color.FromHex("#4FC3F7"));
        ps.GravityModifier = 1f;
        // With a lifetime of 1.6 s, 40 a second settles at about 64 live particles.
        ps.RateOverTime = 40f;
        ps.Angle = 15f;
        ps.Radius = 0.2f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
    }

    private static void AddLabel(Transform parent, string text, Vector3 position)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var label = go.AddComponent<TextMesh>();
        label.Text = text;
        label.Color = Color.White;
        label.CharacterSize = 0.8f;
    }

    private static void AddInterface()
    {
        var canvas = Ui.CreateCanvas("Interface");
        var panel = Ui.CreateImage("Panel", canvas.Transform, new Color(0.1f, 0.12f, 0.2f, 0.75f), new Vector2(860, 190), ImageShape.RoundedRectangle);
        var panelRect = (RectTransform)panel.Transform;
        // Anchors and pivot all name the top left corner, so the position below reads as 30 in
        // from the left and 40 down from the top.
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0f, 1f);
        panelRect.Pivot = new Vector2(0f, 1f);
        panelRect.AnchoredPosition = new Vector2(30, -40);
        panel.CornerRadius = 40f;
        // The left offset of 220 given to the title keeps the text clear of the ring at the
        // panel's left end.
        var title = Ui.CreateText("Title", panel.Transform, "Deepdrill engine sandbox", 54f);
        ((RectTransform)title.Transform).OffsetMin = new Vector2(220, 0);
        var ring = Ui.CreateImage("Ring", panel.Transform, Color.FromHex("#4DD0E1"), new Vector2(130, 130), ImageShape.Ring);
        ring.Thickness = 16f;
        var ringRect = (RectTransform)ring.Transform;
        ringRect.AnchorMin = ringRect.AnchorMax = new Vector2(0, 0.5f);
        ringRect.AnchoredPosition = new Vector2(110, 0);
        // The ring's inner radius is 65 - 16 = 49 and this disc's is 45, which leaves a gap of 4
        // between them.
        var fill = Ui.CreateImage("Fill", ring.Transform, Color.FromHex("#FFCA28"), new Vector2(90, 90), ImageShape.Circle);
        // Below a fill amount of 1 the disc is drawn as a sector; at 1 it is drawn whole.
        fill.FillMethod = FillMethod.Radial360;
        Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, 1f, 3f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
    }
}
