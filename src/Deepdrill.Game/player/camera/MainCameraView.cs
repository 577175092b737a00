using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>Where the main camera is and where it looks, for the decorations that turn to it.</summary>
internal static class MainCameraView
{
    /// <summary>The rig's position when the camera rig is there (its camera sits at the rig's origin), else the engine's main camera.</summary>
    public static bool TryGet(out Vector3 position, out Vector3 forward)
    {
        var rig = CameraController.InstanceOrNull?.MainCamera;
        var camera = rig?.Camera ?? Camera.Main;
        if (rig == null && camera == null)
        {
            position = forward = default;
            return false;
        }
        position = rig != null ? rig.Position : camera!.Transform.Position;
        forward = camera != null ? camera.Transform.Forward : rig!.Transform.Forward;
        return true;
    }
}
