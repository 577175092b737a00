using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// Draws a mesh with one material per sub-mesh. Per-object values go into property blocks, either
/// for the whole renderer or for one material index (a block for an index wins over the renderer's).
/// While enabled and active it is listed in its scene's <see cref="RenderWorld"/>.
/// </summary>
public class MeshRenderer : Component
{
    private Mesh? mesh;
    private Material[] materials = Array.Empty<Material>();
    private MaterialPropertyBlock? rendererBlock;
    private MaterialPropertyBlock?[] indexBlocks = Array.Empty<MaterialPropertyBlock?>();
    private Overrides[] overrides = Array.Empty<Overrides>();

    private int boundsVersion = -1;
    private Mesh? boundsMesh;
    private Bounds worldBounds;

    internal RenderWorld? world;
    /// <summary>Where each drawn sub-mesh sits in its group, by material index.</summary>
    internal RenderWorld.Slot[] slots = Array.Empty<RenderWorld.Slot>();
    internal int visibleStamp = -1;
    /// <summary>Waiting in the world's list of renderers that moved since the last cull.</summary>
    internal bool movedQueued;
    /// <summary>The next renderer told when the same transform moves.</summary>
    internal MeshRenderer? nextOnTransform;

    /// <summary>The transform's world pose changed: the world re-buckets this renderer at its next cull.</summary>
    internal void TransformMoved() => world?.Moved(this);

    /// <summary>What the blocks say about the values the instanced draw carries, per material index.</summary>
    internal struct Overrides
    {
        public bool HasColor;
        public Vector4 Color;
        public bool HasEmission;
        public Vector4 Emission;
        /// <summary>Anything else is set, so this sub-mesh needs a draw of its own.</summary>
        public bool NeedsOwnDraw;
    }

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (mesh == value) return;
            mesh = value;
            world?.Refresh(this);
        }
    }

    /// <summary>The first material; setting it replaces all of them with this one.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => Materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>A copy of the materials; assign a new array to change them.</summary>
    public Material[] Materials
    {
        get => (Material[])materials.Clone();
        set
        {
            materials = (Material[])value.Clone();
            RefreshOverrides();
            world?.Refresh(this);
        }
    }

    public int MaterialCount => materials.Length;
    public Material GetMaterial(int index) => materials[index];

    /// <summary>Gives this renderer its own copy of material <paramref name="index"/> and returns it.</summary>
    public Material InstantiateMaterial(int index = 0)
    {
        var copy = new Material(materials[index]);
        var all = Materials;
        all[index] = copy;
        Materials = all;
        return copy;
    }

    /// <summary>The mesh's bounds carried into world space by the transform.</summary>
    public Bounds Bounds
    {
        get
        {
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var t = Transform;
            if (boundsVersion != t.Version || boundsMesh != mesh)
            {
                worldBounds = mesh.LocalBounds.Transformed(t.LocalToWorldMatrix);
                boundsVersion = t.Version;
                boundsMesh = mesh;
            }
            return worldBounds;
        }
    }

    /// <summary>True when the last look through the main camera found it inside the view.</summary>
    public bool IsVisible => world != null && visibleStamp == world.CullStamp;

    // ---- property blocks ----

    public bool HasPropertyBlock()
    {
        if (rendererBlock != null) return true;
        foreach (var b in indexBlocks) if (b != null) return true;
        return false;
    }

    /// <summary>Applies a copy of <paramref name="block"/> to every material; null or empty removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        rendererBlock = CopyOf(block, rendererBlock);
        RefreshOverrides();
    }

    /// <summary>Applies a copy of <paramref name="block"/> to material <paramref name="materialIndex"/> only.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        if (indexBlocks.Length <= materialIndex) Array.Resize(ref indexBlocks, materialIndex + 1);
        indexBlocks[materialIndex] = CopyOf(block, indexBlocks[materialIndex]);
        RefreshOverrides();
    }

    /// <summary>Fills <paramref name="block"/> with the values applied to the whole renderer.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (rendererBlock != null) block.CopyPropertiesFrom(rendererBlock);
        else block.Clear();
    }

    /// <summary>Fills <paramref name="block"/> with the values applied to material <paramref name="materialIndex"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block, int materialIndex)
    {
        var own = materialIndex < indexBlocks.Length ? indexBlocks[materialIndex] : null;
        if (own != null) block.CopyPropertiesFrom(own);
        else block.Clear();
    }

    /// <summary>The value that material <paramref name="materialIndex"/> is drawn with: the blocks' or the material's.</summary>
    public Vector4 GetEffectiveVector(int materialIndex, string name)
        => TryGetEffectiveVector(materialIndex, name, out var v) ? v : default;

    /// <summary>False when neither the blocks nor the material set <paramref name="name"/>.</summary>
    public bool TryGetEffectiveVector(int materialIndex, string name, out Vector4 value)
    {
        if (TryGetOverride(materialIndex, name, out value)) return true;
        if (materialIndex < materials.Length && materials[materialIndex] is { } m) return m.TryGetVector(name, out value);
        value = default;
        return false;
    }

    public Texture2D? GetEffectiveTexture(int materialIndex, string name)
    {
        var own = materialIndex < indexBlocks.Length ? indexBlocks[materialIndex] : null;
        if (own != null && own.TryGetTexture(name, out var t)) return t;
        if (rendererBlock != null && rendererBlock.TryGetTexture(name, out t)) return t;
        return materialIndex < materials.Length ? materials[materialIndex].GetTexture(name) : null;
    }

    private bool TryGetOverride(int materialIndex, string name, out Vector4 value)
    {
        var own = materialIndex < indexBlocks.Length ? indexBlocks[materialIndex] : null;
        if (own != null && own.TryGetVector(name, out value)) return true;
        if (rendererBlock != null && rendererBlock.TryGetVector(name, out value)) return true;
        value = default;
        return false;
    }

    internal ref readonly Overrides GetOverrides(int materialIndex) => ref overrides[materialIndex];

    private static MaterialPropertyBlock? CopyOf(MaterialPropertyBlock? block, MaterialPropertyBlock? reuse)
    {
        if (block == null || block.IsEmpty) return null;
        var copy = reuse ?? new MaterialPropertyBlock();
        copy.CopyPropertiesFrom(block);
        return copy;
    }

    private void RefreshOverrides()
    {
        if (overrides.Length != materials.Length) overrides = new Overrides[materials.Length];
        for (int i = 0; i < overrides.Length; i++)
        {
            var own = i < indexBlocks.Length ? indexBlocks[i] : null;
            ref var o = ref overrides[i];
            o.HasColor = TryGetOverride(i, ShaderPropertySet.ColorName, out o.Color);
            o.HasEmission = TryGetOverride(i, ShaderPropertySet.EmissionColorName, out o.Emission);
            o.NeedsOwnDraw = (own?.HasMoreThanColors() ?? false) || (rendererBlock?.HasMoreThanColors() ?? false);
        }
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        world = GameObject.Scene!.GetSystem<RenderWorld>();
        world.Register(this);
        Transform.AddMoveListener(this);
    }

    protected override void OnDisable()
    {
        Transform.RemoveMoveListener(this);
        world?.Unregister(this);
        world = null;
    }

    protected override void OnCopied(Component original)
    {
        world = null;
        slots = Array.Empty<RenderWorld.Slot>();
        visibleStamp = -1;
        movedQueued = false;
        nextOnTransform = null;
        boundsVersion = -1;
        materials = (Material[])materials.Clone();
        rendererBlock = CopyOf(rendererBlock, null);
        indexBlocks = Array.ConvertAll(indexBlocks, b => CopyOf(b, null));
        overrides = (Overrides[])overrides.Clone();
    }
}
