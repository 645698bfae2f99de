namespace Flagrun.Desktop.Rendering;

/// <summary>
/// One directional light plus a hemisphere ambient and a faint rim, times the vertex colour, so flat-coloured
/// shapes still read as solid. Light and fog are worked out per vertex. raylib's attribute and uniform names fill
/// their locations automatically.
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            Light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same light for many copies of one mesh in one draw: each copy's model matrix comes as a vertex
    /// attribute, and <c>mvp</c> is the view and projection alone.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The normal matrix is the inverse transpose, which is the cofactor matrix over the determinant: three
            // cross products instead of an inverse per vertex. Only the determinant's sign is kept (a mirrored copy),
            // the length goes with the normalize.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float mirrored = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            Light(world.xyz, normalize(cofactor * vertexNormal) * mirrored);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Lit per vertex: the shapes are low-poly with a normal per face, so per pixel would look the same at
    /// several times the cost on a software renderer.
    /// </summary>
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec4 fog;
        uniform float unlit;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragFog;
        void Light(vec3 position, vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, 0.5 + 0.5 * n.y);
            vec3 toEye = normalize(viewPosition - position);
            // Cubed by hand: pow() is an exp2(log2()) pair per vertex on a software renderer.
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.2;
            // An unlit surface shows its colour as it is: a light of exactly 1.
            fragLight = mix(ambient + lightColor * diffuse + vec3(rim), vec3(1.0), unlit);
            // fog: x on/off, y start, z end (world units from the eye).
            fragFog = fog.x * clamp((distance(viewPosition, position) - fog.y) / max(fog.z - fog.y, 0.001), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>For surfaces with a sprite on them.</summary>
    public const string TexturedFragment = FragmentHead + """
        uniform sampler2D texture0;
        void main()
        {
            Shade(texture(texture0, fragTexCoord) * colDiffuse * fragColor);
        }
        """;

    /// <summary>For plain surfaces (most of them): no texture fetch per pixel, which a software renderer pays dearly for.</summary>
    public const string PlainFragment = FragmentHead + """
        void main()
        {
            Shade(colDiffuse * fragColor);
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void Shade(vec4 base)
        {
            finalColor = vec4(mix(base.rgb * fragLight + emission, fogColor, fragFog), base.a);
        }
        """;
}
