namespace Flagrun.Desktop.Rendering;

/// <summary>
/// The cover panel of the transition mask: a full-screen rectangle that discards every fragment inside the disk.
/// gl_FragCoord counts framebuffer pixels from the bottom-left, as the centre uniform does.
/// </summary>
internal static class MaskShaderSource
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 holeCenter;
        uniform float holeRadius;
        out vec4 finalColor;
        void main()
        {
            float d = distance(gl_FragCoord.xy, holeCenter);
            // A one-pixel soft edge keeps the circle from looking jagged.
            float cover = clamp(d - holeRadius + 0.5, 0.0, 1.0);
            if (cover <= 0.0) discard;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * cover);
        }
        """;
}
