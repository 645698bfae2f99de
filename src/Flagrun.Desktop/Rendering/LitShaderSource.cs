namespace Flagrun.Desktop.Rendering;

/// <summary>
/// One directional light plus a hemisphere ambient and a faint rim, times the vertex colour, so flat-coloured
/// shapes still read as solid. raylib's attribute and uniform names fill their locations automatically.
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
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        uniform float unlit;
        uniform vec4 fog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, 0.5 + 0.5 * n.y);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.2;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + vec3(rim) * base.rgb + emission;
            vec3 rgb = mix(lit, base.rgb + emission, unlit);
            // fog: x on/off, y start, z end (world units from the eye).
            float fogAmount = fog.x * clamp((distance(viewPosition, fragPosition) - fog.y) / max(fog.z - fog.y, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fogAmount), base.a);
        }
        """;
}
