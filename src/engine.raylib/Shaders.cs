namespace PixelSiege.Engine.Raylib;

/// <summary>
/// The lit instanced shader. Each instance matrix carries its colours in the bottom row, which a transform never
/// uses: base RGB and glow RGB each packed as one exact integer (r·65536 + g·256 + b), then alpha.
/// </summary>
internal static class Shaders
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;

        vec3 unpack(float v) {
            return vec3(floor(v / 65536.0), mod(floor(v / 256.0), 256.0), mod(v, 256.0)) / 255.0;
        }

        void main() {
            mat4 m = instanceTransform;
            fragColor = vec4(unpack(m[0][3]), m[2][3]);
            fragEmission = unpack(m[1][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragNormal = normalize(mat3(m) * vertexNormal);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;

        void main() {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            // A little light from behind the camera keeps faces turned from the sun readable.
            float fill = 0.1 * max(n.z, 0.0);
            vec3 lit = fragColor.rgb * (ambient + lightColor * (direct + fill)) + fragEmission;
            finalColor = vec4(lit, fragColor.a);
        }
        """;
}
