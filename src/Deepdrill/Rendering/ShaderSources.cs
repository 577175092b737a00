namespace Deepdrill.Rendering;

/// <summary>What a scene program does with a face: lights it, shows its colour as it is, or draws the ground.</summary>
internal enum ShaderKind { Lit, Unlit, Ground }

/// <summary>
/// Our GLSL 330 programs. Every vertex stage reads the mesh's position, face normal and colour at
/// Raylib's fixed attribute locations, and per instance a world matrix, a colour and an emission at
/// fixed locations 8 to 13, so one instance buffer layout serves every program.
///
/// Faces are shaded flat, and the light is worked out once per corner: meshes reach the GPU with
/// every triangle's corners carrying that triangle's normal (see <see cref="GpuMeshes"/>), so the
/// three corners of a face get the same light and the fragment stage only writes the colour it is
/// handed. On a software rasteriser the fragment stage runs for every covered sample of every layer,
/// the vertex stage only a few thousand times a frame, so that is where the work belongs. When the
/// corners of every face also share one colour, the colour is passed flat: the rasteriser then
/// copies it instead of interpolating it across the face. Meshes whose faces blend between corner
/// colours get the smooth variant of each program.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceTransformLocation = 8;
    public const int InstanceColorLocation = 12;
    public const int InstanceEmissionLocation = 13;

    public static string Vertex(ShaderKind kind, bool smooth) => Head(kind, smooth, textured: false, holes: false) + VertexBody;

    /// <summary>The fragment stage. The ground's texture and holes are each left out when a draw has
    /// none: a shader that may discard has its depth tested after it runs, so it would shade the
    /// pixels hidden behind what was drawn before it as well.</summary>
    public static string Fragment(ShaderKind kind, bool smooth, bool textured = false, bool holes = false)
        => Head(kind, smooth, kind == ShaderKind.Ground && textured, kind == ShaderKind.Ground && holes) + FragmentBody;

    private static string Head(ShaderKind kind, bool smooth, bool textured, bool holes)
        => "#version 330\n"
           + (kind == ShaderKind.Lit ? "#define LIT\n" : "")
           + (kind == ShaderKind.Ground ? "#define GROUND\n" : "")
           + (textured ? "#define TEXTURED\n" : "")
           + (holes ? "#define HOLES\n" : "")
           + (smooth ? "#define SHADE smooth\n" : "#define SHADE flat\n");

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        SHADE out vec4 fragColor;
        #ifdef GROUND
        // The ground's tint, and what its texture and holes need: the emission, added after the
        // texture, and the world's x and z.
        uniform vec4 tint;
        flat out vec3 fragEmission;
        out vec2 fragGround;
        #endif

        // The face's normal in the world. The cofactors of the instance matrix are its inverse
        // transpose up to a factor, which keeps normals square to their faces under non-uniform
        // scale; the determinant's sign turns them back out of a mirrored object.
        vec3 worldNormal()
        {
            mat3 m = mat3(instanceTransform);
            vec3 x = cross(m[1], m[2]);
            vec3 y = cross(m[2], m[0]);
            vec3 z = cross(m[0], m[1]);
            vec3 n = x * vertexNormal.x + y * vertexNormal.y + z * vertexNormal.z;
            if (dot(m[0], x) < 0.0) n = -n;
            float len = length(n);
            return len > 1e-12 ? n / len : vec3(0.0, 1.0, 0.0);
        }

        // Sun and ambient light falling on the face, before the surface's own colour.
        vec3 incomingLight()
        {
            vec3 n = worldNormal();
            float sun = max(dot(n, -sunDirection), 0.0);
            // A touch more ambient on faces turned to the sky keeps shaded sides readable.
            return ambientColor * (0.85 + 0.15 * n.y) + sunColor * sun;
        }

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 albedo = vertexColor * instanceColor;
        #if defined(GROUND)
            albedo *= tint;
            fragColor = vec4(albedo.rgb * incomingLight(), albedo.a);
            fragEmission = instanceEmission.rgb;
            fragGround = world.xz;
        #elif defined(LIT)
            fragColor = vec4(albedo.rgb * incomingLight() + instanceEmission.rgb, albedo.a);
        #else
            fragColor = vec4(albedo.rgb + instanceEmission.rgb, albedo.a);
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentBody = """
        SHADE in vec4 fragColor;
        out vec4 finalColor;
        #ifdef GROUND
        flat in vec3 fragEmission;
        in vec2 fragGround;
        uniform sampler2D mainTexture;
        uniform float textureScale;
        // Up to three rectangles (centre x, centre z, size x, size z) where no ground is drawn.
        uniform vec4 holes[3];
        #endif
        void main()
        {
        #ifdef GROUND
        #ifdef HOLES
            for (int i = 0; i < 3; i++)
            {
                vec4 h = holes[i];
                if (h.z > 0.0 && h.w > 0.0 && abs(fragGround.x - h.x) < h.z * 0.5 && abs(fragGround.y - h.y) < h.w * 0.5) discard;
            }
        #endif
            vec4 c = fragColor;
        #ifdef TEXTURED
            c *= texture(mainTexture, fragGround * textureScale);
        #endif
            finalColor = vec4(c.rgb + fragEmission, c.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;
}
