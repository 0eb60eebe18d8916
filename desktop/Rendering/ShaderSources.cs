namespace Desktop.Rendering;

/// <summary>GLSL 330 sources. The world is left-handed; the projection maps +Z forward into GL depth directly.</summary>
internal static class ShaderSources
{
    // Vertex modes: 0 plain, 1 curved world, 2 wing flutter.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matVP;
        uniform mat4 matView;
        uniform mat4 lightVP;
        uniform vec4 uvST;
        uniform int vertexMode;
        uniform vec3 viewPos;
        uniform float curvature;
        uniform float corner;
        uniform float timeSeconds;
        uniform float wingSpeed;
        uniform float amplitude;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        out float fragDepth;
        void main() {
            vec3 p = vertexPosition;
            if (vertexMode == 2) {
                float s = sin(timeSeconds * wingSpeed * 6.2831853);
                p.y += s * amplitude * abs(p.x);
            }
            vec4 world = matModel * vec4(p, 1.0);
            fragLight = lightVP * world;
            if (vertexMode == 1) {
                float dz = world.z - viewPos.z;
                world.y += curvature * dz * dz;
                world.x += corner * dz * dz;
            }
            fragPos = world.xyz;
            fragUV = vertexTexCoord * uvST.xy + uvST.zw;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragDepth = (matView * world).z;
            gl_Position = matVP * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int shadowsOn;
        uniform int receiveShadows;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        float shadowFactor(float ndl) {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - ndl), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++) {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return mix(1.0, lit / 9.0, shadowStrength);
        }
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (lit == 1) {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -lightDir), 0.0);
                float s = (shadowsOn == 1 && receiveShadows == 1) ? shadowFactor(ndl) : 1.0;
                c = base.rgb * (ambient + lightColor * ndl * s);
            }
            if (fogMode != 0) {
                // Distance ahead of the eye; what stands behind an orthographic eye (negative near plane) gets none.
                float d = max(fragDepth, 0.0);
                float f = 1.0;
                if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.z * d);
                else f = exp(-(fogParams.z * d) * (fogParams.z * d));
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        void main() { gl_Position = lightVP * matModel * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // 2D shaders use raylib's default vertex stage (fragTexCoord, fragColor).
    public const string SeeThroughFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alpha;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(t.rgb, t.a * alpha);
        }
        """;

    public const string SpotlightFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 offset;
        uniform float radius;
        uniform vec2 screenSize;
        out vec4 finalColor;
        void main() {
            vec2 f = gl_FragCoord.xy / screenSize;
            vec2 d = (f - offset) * vec2(1.0, screenSize.y / screenSize.x);
            float r = length(d);
            float edge = max(radius * 0.08, 0.002);
            float a = smoothstep(radius - edge, radius, r);
            vec4 c = colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;
}
