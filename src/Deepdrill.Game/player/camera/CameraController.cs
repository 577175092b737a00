/*
 * Registers itself with the scene's services in Awake and withdraws in OnDestroy, so the static
 * lookups depend on that window.
 */
using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>The scene's one holder of the camera rig; everything reaches the main camera through it.</summary>
public sealed class CameraController : Component
{
    public static CameraController Instance => SceneServices.Current.Get<CameraController>();
    /// <summary>
    /// Yields null when no scene is current, letting MainCameraView fall back to Camera.Main.
    /// </summary>
    public static CameraController? InstanceOrNull => Scene.Current?.Services.TryGet<CameraController>();

    public CameraComponent? mainCamera;
    public float lookRadius;
    public float cooldownTime = 0.7f;
    public float cooldown;

    /// <summary>
    /// A rig that no longer exists reads as null, so callers need only a null check.
    /// </summary>
    public CameraComponent? MainCamera => Component.Exists(mainCamera) ? mainCamera : null;
    public float LookRadius => lookRadius;

    protected override void Awake() => Services.Register(this);

    protected override void OnDestroy()
    {
        Services.Unregister(this);
    }
}
