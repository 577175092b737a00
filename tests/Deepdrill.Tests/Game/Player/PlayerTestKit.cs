using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Player;

/// <summary>Fixtures of the player tests: a host with the player statics cleared, a floor, a bare camera and pixel helpers.</summary>
internal static class PlayerTestKit
{
    public const float Step = Clock.DefaultFixedDeltaTime;

    public static TestHost Host(int width = 600, int height = 1000)
    {
        return new TestHost(width: width, height: height);
    }

    /// <summary>One frame that holds exactly one physics step.</summary>
    public static void StepFrame(this TestHost host) => host.Frame(Step);

    public static void StepFrames(this TestHost host, int count)
    {
        for (int i = 0; i < count; i++) host.Frame(Step);
    }

    /// <summary>A static box whose top is at y = 0, centred on the origin.</summary>
    public static BoxCollider Floor(float size = 200f)
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A main camera at the origin looking along +Z (so camera coordinates are world coordinates).</summary>
    public static Camera BareCamera(float verticalFov = 40f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = verticalFov;
        return camera;
    }

    /// <summary>The pixel under a point given in the camera's coordinates.</summary>
    public static Vector2 Pixel(Camera camera, Vector3 camLocal)
    {
        var s = camera.WorldToScreenPoint(camera.Transform.TransformPoint(camLocal));
        return new Vector2(s.X, s.Y);
    }

    public static void TouchDown(this TestHost host, Vector2 p) => host.TouchDown(p.X, p.Y);
    public static void TouchMove(this TestHost host, Vector2 p) => host.TouchMove(p.X, p.Y);

    /// <summary>A raycast-target panel on the interface layer, covering a pixel rectangle.</summary>
    public static Image InterfacePanel(float x, float y, float w, float h, int layer = LayerMask.UI)
    {
        var canvas = Ui.CreateCanvas("Hud");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var image = Ui.CreateImage("Panel", canvas.Transform, Color.White, new Vector2(w, h));
        ((RectTransform)image.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        image.GameObject.Layer = layer;
        canvas.GameObject.Layer = layer;
        return image;
    }

    /// <summary>The whole player side, on a floor, with the miner at the origin.</summary>
    public static PlayerRig SpawnRig(Vector3? at = null)
    {
        Floor();
        return PlayerTemplates.Spawn(at ?? Vector3.Zero);
    }

    public static void SetTouches(this TestHost host, params Touch[] touches) => host.Scene.Input.SetTouches(touches);
}
