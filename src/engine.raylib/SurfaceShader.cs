namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The lit shader for surfaces drawn one by one: content meshes and textured materials. The texture is tiled and
/// shifted in the vertex stage (<c>uvScale</c>, <c>uvOffset</c>, from the material), and the glow is tinted by the
/// texture so an emissive surface shows its pattern.
/// </summary>
internal static class SurfaceShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        out vec2 fragUv;
        out vec3 fragNormal;

        void main() {
            fragUv = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = $$"""
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 glow;
        {{Shaders.LightingCode}}
        out vec4 finalColor;

        void main() {
            vec4 t = texture(texture0, fragUv);
            finalColor = vec4(lit(normalize(fragNormal), t.rgb * colDiffuse.rgb, glow * t.rgb), t.a * colDiffuse.a);
        }
        """;
}
