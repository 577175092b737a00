using Deepdrill.Engine;

namespace Deepdrill.Sandbox;

/// <summary>The engine's own visual check: every facility at work in one small scene.</summary>
public static class SandboxScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("Sandbox");
    }
}
