namespace Deepdrill.Rendering;

/// <summary>
/// Our GLSL 330 programs. All share one vertex stage: the mesh's position, normal and colour at
/// Raylib's fixed attribute locations, and per instance a world matrix, a colour and an emission at
/// fixed locations 8 to 13, so one instance buffer layout serves every program.
/// Faces are shaded flat from the screen-space derivatives of the world position, which stays right
/// under non-uniform scale; the interpolated normal only tells which side is the front.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceTransformLocation = 8;
    public const int InstanceColorLocation = 12;
    public const int InstanceEmissionLocation = 13;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProjection * world;
        }
        """;

    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        vec3 faceNormal()
        {
            vec3 n = cross(dFdx(fragWorld), dFdy(fragWorld));
            float len = length(n);
            n = len > 1e-12 ? n / len : normalize(fragNormal);
            return dot(n, fragNormal) < 0.0 ? -n : n;
        }
        vec3 light(vec3 albedo)
        {
            vec3 n = faceNormal();
            float sun = max(dot(n, -sunDirection), 0.0);
            // A touch more ambient on faces turned to the sky keeps shaded sides readable.
            vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
            return albedo * (ambient + sunColor * sun) + fragEmission;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            finalColor = vec4(light(fragColor.rgb), fragColor.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb + fragEmission, fragColor.a);
        }
        """;

    /// <summary>The ground: tint, an optional texture laid over world x and z, and three rectangular
    /// holes (centre x, centre z, size x, size z) where nothing is drawn.</summary>
    public const string GroundFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        out vec4 finalColor;
        uniform vec4 tint;
        uniform int useTexture;
        uniform sampler2D mainTexture;
        uniform float textureScale;
        uniform vec4 holes[3];
        """ + Lighting + """

        void main()
        {
            for (int i = 0; i < 3; i++)
            {
                vec4 h = holes[i];
                if (h.z > 0.0 && h.w > 0.0 && abs(fragWorld.x - h.x) < h.z * 0.5 && abs(fragWorld.z - h.y) < h.w * 0.5) discard;
            }
            vec4 albedo = fragColor * tint;
            if (useTexture == 1) albedo *= texture(mainTexture, fragWorld.xz * textureScale);
            finalColor = vec4(light(albedo.rgb), albedo.a);
        }
        """;
}
