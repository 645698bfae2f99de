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
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec4 fog;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            // Lit per vertex: the shapes are low-poly with a normal per face, so per pixel would look the same
            // at several times the cost on a software renderer.
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, 0.5 + 0.5 * n.y);
            vec3 toEye = normalize(viewPosition - position);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.2;
            fragLight = ambient + lightColor * diffuse + vec3(rim);
            // fog: x on/off, y start, z end (world units from the eye).
            fragFog = fog.x * clamp((distance(viewPosition, position) - fog.y) / max(fog.z - fog.y, 0.001), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = base.rgb * fragLight + emission;
            vec3 rgb = mix(lit, base.rgb + emission, unlit);
            finalColor = vec4(mix(rgb, fogColor, fragFog), base.a);
        }
        """;
}
