using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// Keeps a glow sprite in front of its object as the camera sees it: every frame it stands
/// <see cref="shift"/> units from <see cref="target"/> toward the viewer, facing along the same line.
/// </summary>
public sealed class GlowSpriteShifter : Component
{
    public Transform? target;
    public float shift = 2f;

    protected override void LateUpdate()
    {
        if (target == null || !MainCameraView.TryGet(out _, out var forward)) return;
        if (forward.LengthSquared() < 1e-12f) return;
        var towardViewer = -Vector3.Normalize(forward);
        Transform.Position = target.Position + towardViewer * shift;
        Transform.Rotation = Rotation.LookRotation(towardViewer, Vector3.UnitY);
    }
}
