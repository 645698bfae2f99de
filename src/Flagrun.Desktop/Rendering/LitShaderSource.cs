namespace Flagrun.Desktop.Rendering;

/// <summary>
/// One directional light plus a hemisphere ambient and a faint rim, times the vertex colour, so flat-coloured
/// shapes still read as solid. Light and fog are worked out per vertex. raylib's attribute and uniform names fill
/// their locations automatically. Four programs: one copy or many (instanced), plain or with a sprite.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>One copy, plain: the colour is finished in the vertex stage.</summary>
    public const string Vertex = VertexHead + SinglePlace + PlainMain;

    /// <summary>One copy with a sprite: the light and fog go on to the pixel, which multiplies the texel in.</summary>
    public const string TexturedVertex = VertexHead + SinglePlace + TexturedMain;

    /// <summary>
    /// The same light for many copies of one mesh in one draw: each copy's model matrix comes as a vertex
    /// attribute, and <c>mvp</c> is the view and projection alone.
    /// </summary>
    public const string InstancedVertex = VertexHead + InstancedPlace + PlainMain;

    public const string InstancedTexturedVertex = VertexHead + InstancedPlace + TexturedMain;

    /// <summary>For surfaces with a sprite on them.</summary>
    public const string TexturedFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb * fragLight + emission, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// For plain surfaces (most of them): the colour as the vertex stage finished it. A software renderer pays for
    /// every input a pixel interpolates and every operation on it, over a whole screen several times a frame.
    /// </summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Lit per vertex: the shapes are low-poly with a normal per face, so per pixel would look the same at
    /// several times the cost on a software renderer.
    /// </summary>
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec4 fog;
        uniform float unlit;
        vec3 Light(vec3 position, vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, 0.5 + 0.5 * n.y);
            vec3 toEye = normalize(viewPosition - position);
            // Cubed by hand: pow() is an exp2(log2()) pair per vertex on a software renderer.
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.2;
            // An unlit surface shows its colour as it is: a light of exactly 1.
            return mix(ambient + lightColor * diffuse + vec3(rim), vec3(1.0), unlit);
        }
        // fog: x on/off, y start, z end (world units from the eye).
        float Fog(vec3 position)
        {
            return fog.x * clamp((distance(viewPosition, position) - fog.y) / max(fog.z - fog.y, 0.001), 0.0, 1.0);
        }

        """;

    private const string SinglePlace = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Where the vertex is in the world, its normal there, and where it lands on the screen.
        vec3 Place(out vec3 n)
        {
            n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            return vec3(matModel * vec4(vertexPosition, 1.0));
        }

        """;

    private const string InstancedPlace = """
        in mat4 instanceTransform;
        vec3 Place(out vec3 n)
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The normal matrix is the inverse transpose, which is the cofactor matrix over the determinant: three
            // cross products instead of an inverse per vertex. Only the determinant's sign is kept (a mirrored copy),
            // the length goes with the normalize.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float mirrored = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            n = normalize(cofactor * vertexNormal) * mirrored;
            gl_Position = mvp * world;
            return world.xyz;
        }

        """;

    // Colour times light plus glow, hazed: the pixel stage's sum done once a vertex. Across a face the light is
    // nearly constant (a normal per face), so interpolating the finished colour gives the same picture.
    private const string PlainMain = """
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n;
            vec3 position = Place(n);
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(mix(base.rgb * Light(position, n) + emission, fogColor, Fog(position)), base.a);
        }
        """;

    private const string TexturedMain = """
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 n;
            vec3 position = Place(n);
            fragLight = Light(position, n);
            fragFog = Fog(position);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;
}
