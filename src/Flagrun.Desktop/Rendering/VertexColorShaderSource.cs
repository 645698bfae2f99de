namespace Flagrun.Desktop.Rendering;

/// <summary>
/// For raylib's batched shapes that carry no texture (the sky's strips): the vertex colour as it is. raylib's
/// own shader samples its white texel at every pixel, which a software renderer pays for across the screen.
/// </summary>
internal static class VertexColorShaderSource
{
    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;
}
