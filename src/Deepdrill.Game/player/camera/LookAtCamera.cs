using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// Keeps a decoration turned to the camera. With <see cref="onlyOnStart"/> it takes the camera's
/// own facing once, when it first runs, and keeps it; otherwise, every frame, its forward axis
/// points straight away from the camera, wherever it stands.
/// </summary>
public sealed class LookAtCamera : Component
{
    public bool onlyOnStart;

    protected override void Start()
    {
        if (!onlyOnStart || !MainCameraView.TryGet(out _, out var forward)) return;
        Transform.Rotation = Rotation.LookRotation(forward, Vector3.UnitY);
    }

    // After the frame's updates, so a camera that moved this frame is faced where it now is.
    protected override void LateUpdate()
    {
        if (onlyOnStart || !MainCameraView.TryGet(out var cameraPosition, out _)) return;
        var away = Transform.Position - cameraPosition;
        if (away.LengthSquared() < 1e-12f) return;
        Transform.Rotation = Rotation.LookRotation(away, Vector3.UnitY);
    }
}
