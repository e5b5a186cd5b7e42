namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The UI pass's shaders: one vertex shader, a box shader (rectangles, rounded rectangles, circles, rings: one
/// quad each, the edge computed per pixel, so it is anti-aliased), a distance-field text shader, and the icons'
/// texture copy. They are separate programs on purpose: on a software rasterizer one program with a mode switch
/// makes every pixel pay for all, and every value passed to a pixel costs each triangle's setup.
/// A shape's parameters ride in the vertex normal, which rlgl normalizes: (a, b) are sent as the direction
/// (a, b, <see cref="K"/>) and read back as K·n.xy / n.z.
/// </summary>
internal static class UiShaders
{
    /// <summary>The third normal component the parameters are divided by.</summary>
    public const float K = 1024;

    /// <summary>Pixels around a box for its anti-aliased edge.</summary>
    public const float Margin = 2;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShape;
        const float K = 1024.0, MARGIN = 2.0;

        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Boxes: the corners sit at +-(half size + MARGIN) pixels, so xy is the half size; zw = (radius, band).
            // Glyphs: w widens the glyph by that many atlas pixels.
            fragShape = vec4(abs(vertexTexCoord) - MARGIN, K * vertexNormal.xy / vertexNormal.z);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BoxFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShape;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main() {
            vec2 q = abs(fragTexCoord) - fragShape.xy + fragShape.z;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;   // < 0 inside
            if (fragShape.w > 0.0) d = abs(d + 0.5 * fragShape.w) - 0.5 * fragShape.w;   // a band inside the edge
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d / fwidth(d), 0.0, 1.0)) * colDiffuse;
        }
        """;

    public const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main() {
            // The atlas holds 128 on the glyph's edge and 64 more per atlas pixel inwards.
            float dist = (texture(texture0, fragTexCoord).a * 255.0 - 128.0) / 64.0 + fragShape.w;
            float aa = max(fwidth(dist), 1e-4);
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(dist / aa + 0.5, 0.0, 1.0)) * colDiffuse;
        }
        """;

    /// <summary>Icons from the atlas: white quads of premultiplied pictures, so the texture alone is the colour.</summary>
    public const string IconVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;

        void main() {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string IconFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main() {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;
}
