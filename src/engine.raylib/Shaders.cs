namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The lit instanced shaders. Each instance matrix carries its colours in the bottom row, which a transform never
/// uses: base RGB and glow RGB each packed as one exact integer (r·65536 + g·256 + b), then alpha.
/// <see cref="SmoothVertex"/> / <see cref="SmoothFragment"/> light every pixel from its interpolated normal;
/// <see cref="FacetedVertex"/> / <see cref="FacetedFragment"/> light each triangle once, from the normal of its
/// provoking vertex, for meshes made of flat faces.
/// </summary>
internal static class Shaders
{
    private const string Common = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        vec3 unpack(float v) {
            return vec3(floor(v / 65536.0), mod(floor(v / 256.0), 256.0), mod(v, 256.0)) / 255.0;
        }
        """;

    public const string LightingCode = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;

        vec3 lit(vec3 n, vec3 base, vec3 glow) {
            float direct = max(dot(n, -lightDir), 0.0);
            // A little light from behind the camera keeps faces turned from the sun readable.
            float fill = 0.1 * max(n.z, 0.0);
            return base * (ambient + lightColor * (direct + fill)) + glow;
        }
        """;

    // The colours are the same over a whole instance, so they are not interpolated.
    public const string SmoothVertex = $$"""
        #version 330
        {{Common}}
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;

        void main() {
            mat4 m = instanceTransform;
            fragColor = vec4(unpack(m[0][3]), m[2][3]);
            fragEmission = unpack(m[1][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragNormal = normalize(mat3(m) * vertexNormal);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SmoothFragment = $$"""
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        {{LightingCode}}
        out vec4 finalColor;

        void main() {
            finalColor = vec4(lit(normalize(fragNormal), fragColor.rgb, fragEmission), fragColor.a);
        }
        """;

    public const string FacetedVertex = $$"""
        #version 330
        {{Common}}
        {{LightingCode}}
        flat out vec4 fragColor;

        void main() {
            mat4 m = instanceTransform;
            vec4 base = vec4(unpack(m[0][3]), m[2][3]);
            vec3 glow = unpack(m[1][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragColor = vec4(lit(normalize(mat3(m) * vertexNormal), base.rgb, glow), base.a);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FacetedFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;

        void main() {
            finalColor = fragColor;
        }
        """;
}
