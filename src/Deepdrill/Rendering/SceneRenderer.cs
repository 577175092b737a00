using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Particles;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Deepdrill.Engine.Color;
using RayColor = Raylib_cs.Color;
using Material = Deepdrill.Engine.Material;

namespace Deepdrill.Rendering;

/// <summary>
/// Draws a scene's <see cref="RenderWorld"/> through its main camera: every group of renderers that
/// share mesh, sub-mesh and material in one instanced call, solid groups first, then transparent
/// ones blended; then the debug lines, the particles and the world labels. The groups were culled against the main
/// camera at the end of the frame. Nothing is allocated per frame once meshes and buffers exist.
/// Needs an open window (a GL context) to be made.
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
    private readonly SceneShader lit, unlit, ground;
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly InstanceStream instances = new();
    private readonly List<DrawItem> items = new();
    private readonly HashSet<string> unknownShaders = new();
    private readonly Vector4[] holes = new Vector4[3];

    /// <summary>Instanced and single draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Objects (sub-meshes) drawn in the last frame.</summary>
    public int DrawnInstances { get; private set; }

    public SceneRenderer(HostFont font)
    {
        this.font = font;
        lit = new SceneShader(ShaderSources.LitFragment);
        unlit = new SceneShader(ShaderSources.UnlitFragment);
        ground = new SceneShader(ShaderSources.GroundFragment);
    }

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
        // Solid instanced groups, then solid objects drawn alone (the ground, which most of the rest
        // covers, so the depth test spares most of its pixels), then everything transparent.
        Gather(world.Groups, transparent: false, singles: false);
        Gather(world.Groups, transparent: false, singles: true);
        Gather(world.Groups, transparent: true, singles: false);
        Gather(world.Groups, transparent: true, singles: true);
    }

    private void Gather(IReadOnlyList<RenderGroup> groups, bool transparent, bool singles)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Material.Transparent != transparent) continue;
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
        lit.SetFrame(viewProjection, sunDirection, sunColor, ambient);
        unlit.SetFrame(viewProjection, sunDirection, sunColor, ambient);
        ground.SetFrame(viewProjection, sunDirection, sunColor, ambient);
    }

    private unsafe void DrawItems()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // see ViewMatrices: OpenGL's front faces are our back faces
        Rlgl.DisableColorBlend();
        bool blending = false;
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
            var shader = ShaderFor(material);
            Rlgl.EnableShader(shader.Id);
            if (shader == ground) SetGroundUniforms(material, item.Renderer, item.MaterialIndex);

            var mesh = meshes.Get(item.Group.Mesh);
            var sub = item.Group.Mesh.GetSubMesh(item.Group.SubMeshIndex);
            Rlgl.EnableVertexArray(mesh.Vao);
            instances.Bind(item.Start);
            Rlgl.DrawVertexArrayElementsInstanced(sub.IndexStart, sub.IndexCount, null, item.Count);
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

    private SceneShader ShaderFor(Material material)
    {
        switch (material.ShaderName)
        {
            case Material.LitShader: return lit;
            case Material.GroundShader: return ground;
            case Material.UnlitShader: return unlit;
        }
        if (unknownShaders.Add(material.ShaderName))
            Log.Warning($"Material {material.Name} asks for the unknown shader {material.ShaderName}; drawing it lit");
        return lit;
    }

    private void SetGroundUniforms(Material material, MeshRenderer? renderer, int index)
    {
        SceneShader.SetVec4(ground.Tint, Effective(material, renderer, index, Material.MainTextureTintName, Vector4.One));
        var scale = Effective(material, renderer, index, Material.MainTextureScaleName, new Vector4(DefaultTextureScale));
        SceneShader.SetFloat(ground.TextureScale, scale.X);
        for (int i = 0; i < 3; i++) holes[i] = Effective(material, renderer, index, HoleNames[i], Vector4.Zero);
        SceneShader.SetVec4Array(ground.Holes, holes);

        var texture = renderer != null ? renderer.GetEffectiveTexture(index, ShaderPropertySet.MainTextureName) : material.MainTexture;
        uint id = texture != null ? textures.Get(texture) : 0;
        SceneShader.SetInt(ground.UseTexture, id != 0 ? 1 : 0);
        if (id != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(id);
            SceneShader.SetInt(ground.MainTexture, 0);
        }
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
            font.Draw(label.Text, topLeft, pixels, ToRay(label.Color));
        }
    }

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    internal static RayColor ToRay(EngineColor c)
        => new((byte)(Mathf.Clamp01(c.R) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f),
               (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f));

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        instances.Dispose();
        lit.Dispose();
        unlit.Dispose();
        ground.Dispose();
    }
}
