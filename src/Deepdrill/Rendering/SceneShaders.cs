/*
 * Wraps one compiled GL program for the scene renderer. The constructor compiles it and looks up
 * its uniform locations once; SetFrame then uploads the camera and light values, and the static
 * setters write values for single draws. Those setters act on whichever program is enabled, so the
 * caller must enable the right one first.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill.Rendering;

/// <summary>One of our programs with the locations of the uniforms it may have (-1 where it has none).</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public readonly Shader Shader;
    public readonly int ViewProjection, SunDirection, SunColor, AmbientColor;
    public readonly int Tint, MainTexture, TextureScale, Holes;

    public SceneShader(string vertex, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        // Raylib hands back its default shader when compiling or linking fails, so that id is the
        // sign of failure.
        if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("a scene shader did not compile");
        ViewProjection = GetShaderLocation(Shader, "viewProjection");
        SunDirection = GetShaderLocation(Shader, "sunDirection");
        SunColor = GetShaderLocation(Shader, "sunColor");
        AmbientColor = GetShaderLocation(Shader, "ambientColor");
        Tint = GetShaderLocation(Shader, "tint");
        MainTexture = GetShaderLocation(Shader, "mainTexture");
        TextureScale = GetShaderLocation(Shader, "textureScale");
        Holes = GetShaderLocation(Shader, "holes");
    }

    public uint Id => Shader.Id;

    /// <summary>The uniforms that are the same for every draw of the frame.</summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient)
    {
        // Uniform writes go to the enabled program, so this must come first; the program stays
        // enabled afterwards.
        Rlgl.EnableShader(Shader.Id);
        // Rlgl takes Raylib's column order; ours is the transpose.
        Rlgl.SetUniformMatrix(ViewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(SunDirection, sunDirection);
        SetVec3(SunColor, sunColor);
        SetVec3(AmbientColor, ambient);
    }

    /// <summary>
    /// OpenGL ignores a write to location -1, so a uniform the program lacks does no harm.
    /// </summary>
    public static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    public static void SetVec4(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    public static void SetFloat(int location, float v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    public static void SetInt(int location, int v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);

    public static void SetVec4Array(int location, ReadOnlySpan<Vector4> values)
    {
        // Pins the span, whose memory may be a managed array, while the native call reads it; its
        // length becomes the element count.
        fixed (Vector4* p = values) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public void Dispose() => UnloadShader(Shader);
}
