namespace Deepdrill.Engine;

/// <summary>
/// Per-object values that override a material's properties of the same names on one renderer.
/// A renderer copies the block when it is applied: change the block, then apply it again.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderPropertySet
{
}
