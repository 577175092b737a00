using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Particles;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Deepdrill.Engine.Color;
using Material = Deepdrill.Engine.Material;
using RayColor = Raylib_cs.Color;

namespace Deepdrill.Rendering;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/> through its main camera: every group of renderers that
/// share mesh, sub-mesh and material in one instanced call, solid groups first, then the ground,
/// then transparent groups blended; then the debug lines, the particles and the world labels. The
/// groups were culled against the main camera at the end of the frame. Nothing is allocated per
/// frame once meshes and buffers exist. Needs an open window (a GL context) to be made.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly string[] HoleNames = { "_Hole1CenterAndSize", "_Hole2CenterAndSize", "_Hole3CenterAndSize" };
    private const float DefaultTextureScale = 0.2f;
    private const float SmallestLabelPixels = 4f;

    private readonly struct DrawItem
    {
        public readonly RenderGroup Group;
        public readonly int Start, Count;
        /// <summary>Set for a renderer drawn on its own with its property blocks' values.</summary>
        public readonly MeshRenderer? Renderer;
        public readonly int MaterialIndex;

        public DrawItem(RenderGroup group, int start, int count, MeshRenderer? renderer, int materialIndex)
        {
            Group = group;
            Start = start;
            Count = count;
            Renderer = renderer;
            MaterialIndex = materialIndex;
        }
    }

    private readonly HostFont font;
    /// <summary>Every program, at <see cref="ProgramIndex"/>; only the combinations that exist are made.</summary>
    private readonly SceneShader?[] programs = new SceneShader?[24];
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly InstanceStream instances = new();
    private readonly List<DrawItem> items = new();
    private readonly HashSet<string> unknownShaders = new();
    private readonly Vector4[] holes = new Vector4[3];
    private Frustum frustum;

    /// <summary>Instanced and single draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Objects (sub-meshes) drawn in the last frame.</summary>
    public int DrawnInstances { get; private set; }

    public SceneRenderer(HostFont font)
    {
        this.font = font;
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.Unlit, ShaderKind.Ground })
            for (int variant = 0; variant < 8; variant++)
            {
                bool smooth = (variant & 4) != 0, textured = (variant & 2) != 0, holes = (variant & 1) != 0;
                if (kind != ShaderKind.Ground && (textured || holes)) continue;
                programs[ProgramIndex(kind, smooth, textured, holes)] = new SceneShader(
                    ShaderSources.Vertex(kind, smooth), ShaderSources.Fragment(kind, smooth, textured, holes));
            }
    }

    private static int ProgramIndex(ShaderKind kind, bool smooth, bool textured = false, bool holes = false)
        => ((int)kind << 3) | (smooth ? 4 : 0) | (textured ? 2 : 0) | (holes ? 1 : 0);

    /// <summary>Clears the window and draws the 3D view of <paramref name="scene"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        DrawnInstances = 0;
        var world = scene.FindSystem<RenderWorld>();
        var camera = world?.MainCamera;
        if (world == null || camera == null)
        {
            ClearBackground(new RayColor(40, 44, 52, 255));
            return;
        }
        ClearBackground(ToRay(camera.BackgroundColor));
        float aspect = height == 0 ? 1f : (float)width / height;
        var view = ViewMatrices.View(camera);
        var projection = ViewMatrices.Projection(camera, aspect);

        frustum = camera.GetFrustum();
        GatherDraws(world);
        instances.Upload();
        SetFrameUniforms(world, view * projection);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        DrawItems();
        DrawDebugLines(world.DebugLines);
        ParticleDrawer.Draw(scene, camera, view, projection);
        EndMode3D();

        DrawLabels(world, camera, height);
        meshes.EndFrame();
    }

    private void GatherDraws(RenderWorld world)
    {
        instances.Clear();
        items.Clear();
        // Solid things first, nearest group first (and within a group, nearer cells first), so the
        // depth test spares the pixels that nearer things already cover; the ground after them: it
        // lies under most of the rest. Then everything transparent, over the finished depth.
        var groups = world.Groups;
        nearestFirst.Clear();
        nearestFirst.AddRange(groups);
        nearestFirst.Sort(ByNearness);
        Gather(nearestFirst, Layer.Solid, singles: false);
        Gather(nearestFirst, Layer.Solid, singles: true);
        Gather(groups, Layer.Ground, singles: false);
        Gather(groups, Layer.Ground, singles: true);
        Gather(groups, Layer.Transparent, singles: false);
        Gather(groups, Layer.Transparent, singles: true);
    }

    private readonly List<RenderGroup> nearestFirst = new();
    private static readonly Comparison<RenderGroup> ByNearness = (a, b) => a.NearestDistance.CompareTo(b.NearestDistance);

    private enum Layer { Solid, Ground, Transparent }

    private static Layer LayerOf(Material material)
        => material.Transparent ? Layer.Transparent : material.ShaderName == Material.GroundShader ? Layer.Ground : Layer.Solid;

    private void Gather(IReadOnlyList<RenderGroup> groups, Layer layer, bool singles)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (LayerOf(group.Material) != layer) continue;
            if (!singles)
            {
                var visible = group.Instances;
                if (visible.Length > 0) items.Add(new DrawItem(group, instances.Append(visible), visible.Length, null, 0));
                continue;
            }
            foreach (ref readonly var single in group.Singles)
                items.Add(new DrawItem(group, instances.Append(single.Instance), 1, single.Renderer, single.MaterialIndex));
        }
    }

    private void SetFrameUniforms(RenderWorld world, Matrix4x4 viewProjection)
    {
        var sun = world.Sun;
        var sunDirection = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        var sunColor = sun != null ? ToVector3(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambient = ToVector3(world.AmbientLight);
        foreach (var program in programs) program?.SetFrame(viewProjection, sunDirection, sunColor, ambient);
    }

    private unsafe void DrawItems()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // see ViewMatrices: OpenGL's front faces are our back faces
        Rlgl.DisableColorBlend();
        bool blending = false;
        SceneShader? bound = null;
        foreach (var item in items)
        {
            var material = item.Group.Material;
            if (material.Transparent && !blending)
            {
                blending = true;
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            var mesh = meshes.Get(item.Group.Mesh);
            var kind = KindOf(material);
            var shader = kind == ShaderKind.Ground
                ? PrepareGround(material, item.Renderer, item.MaterialIndex, mesh.BlendsColors)
                : programs[ProgramIndex(kind, mesh.BlendsColors)]!;
            if (shader != bound)
            {
                Rlgl.EnableShader(shader.Id);
                bound = shader;
            }

            var sub = item.Group.Mesh.GetSubMesh(item.Group.SubMeshIndex);
            Rlgl.EnableVertexArray(mesh.Vaos[item.Group.SubMeshIndex]);
            instances.Bind(item.Start);
            // Every triangle has corners of its own (see GpuMeshes): a sub-mesh is drawn as its run of corners.
            Rlgl.DrawVertexArrayInstanced(0, sub.IndexCount, item.Count);
            DrawCalls++;
            DrawnInstances += item.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(1);
    }

    private ShaderKind KindOf(Material material)
    {
        switch (material.ShaderName)
        {
            case Material.LitShader: return ShaderKind.Lit;
            case Material.UnlitShader: return ShaderKind.Unlit;
            case Material.GroundShader: return ShaderKind.Ground;
        }
        if (unknownShaders.Add(material.ShaderName))
            Log.Warning($"Material {material.Name} asks for the unknown shader {material.ShaderName}; drawing it lit");
        return ShaderKind.Lit;
    }

    /// <summary>Picks the ground program this draw needs, binds it and its texture, and sets its uniforms.</summary>
    private SceneShader PrepareGround(Material material, MeshRenderer? renderer, int index, bool smooth)
    {
        var texture = renderer != null ? renderer.GetEffectiveTexture(index, ShaderPropertySet.MainTextureName) : material.MainTexture;
        uint id = texture != null ? textures.Get(texture) : 0;
        bool anyHole = false;
        for (int i = 0; i < 3; i++)
        {
            holes[i] = Effective(material, renderer, index, HoleNames[i], Vector4.Zero);
            anyHole |= HoleInView(frustum, holes[i], renderer?.Bounds);
        }
        var shader = programs[ProgramIndex(ShaderKind.Ground, smooth, id != 0, anyHole)]!;
        Rlgl.EnableShader(shader.Id);
        SceneShader.SetVec4(shader.Tint, Effective(material, renderer, index, Material.MainTextureTintName, Vector4.One));
        if (anyHole) SceneShader.SetVec4Array(shader.Holes, holes);
        if (id != 0)
        {
            var scale = Effective(material, renderer, index, Material.MainTextureScaleName, new Vector4(DefaultTextureScale));
            SceneShader.SetFloat(shader.TextureScale, scale.X);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(id);
            SceneShader.SetInt(shader.MainTexture, 0);
        }
        return shader;
    }

    /// <summary>
    /// Whether a hole (centre x, centre z, size x, size z) has a size and lies in view, over the
    /// height range of the ground's bounds (any height when the ground is a whole group). Only then
    /// does the ground need the program that cuts holes.
    /// </summary>
    internal static bool HoleInView(in Frustum frustum, Vector4 hole, Bounds? ground)
    {
        if (hole.Z <= 0f || hole.W <= 0f) return false;
        var (y, height) = ground is { } b ? (b.Center.Y, b.Size.Y) : (0f, float.MaxValue);
        return frustum.Intersects(new Bounds(new Vector3(hole.X, y, hole.Y), new Vector3(hole.Z, height, hole.W)));
    }

    private static Vector4 Effective(Material material, MeshRenderer? renderer, int index, string name, Vector4 fallback)
    {
        if (renderer != null && renderer.TryGetEffectiveVector(index, name, out var v)) return v;
        return material.TryGetVector(name, out v) ? v : fallback;
    }

    private static void DrawDebugLines(DebugLines lines)
    {
        foreach (ref readonly var line in lines.Lines) DrawLine3D(line.From, line.To, ToRay(line.Color));
    }

    private void DrawLabels(RenderWorld world, Camera camera, int height)
    {
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var labels = world.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text)) continue;
            var screen = camera.WorldToScreenPoint(label.Transform.Position);
            if (screen.Z <= camera.NearClipPlane || screen.Z > camera.FarClipPlane) continue;
            float worldHeight = camera.Orthographic ? camera.OrthographicSize * 2f : screen.Z * tanHalf * 2f;
            float pixels = label.CharacterSize / worldHeight * height;
            if (pixels < SmallestLabelPixels) continue;
            var size = font.Measure(label.Text, pixels);
            var topLeft = new Vector2(screen.X - size.X * 0.5f, height - screen.Y - size.Y * 0.5f);
            // A dark outline first, so a pale label reads on snow as well as on grass.
            float o = MathF.Max(1f, pixels * LabelOutlineShare);
            var outline = new RayColor((byte)20, (byte)24, (byte)34, (byte)(Mathf.Clamp01(label.Color.A) * 200f));
            foreach (var (dx, dy) in OutlineOffsets) font.Draw(label.Text, topLeft + new Vector2(dx * o, dy * o), pixels, outline);
            font.Draw(label.Text, topLeft, pixels, ToRay(label.Color));
        }
    }

    /// <summary>How thick a world label's outline is, as a share of its height.</summary>
    private const float LabelOutlineShare = 0.06f;
    private static readonly (float, float)[] OutlineOffsets = { (-1f, 0f), (1f, 0f), (0f, -1f), (0f, 1f) };

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    internal static RayColor ToRay(EngineColor c)
        => new((byte)(Mathf.Clamp01(c.R) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f),
               (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f));

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        instances.Dispose();
        foreach (var program in programs) program?.Dispose();
    }
}
