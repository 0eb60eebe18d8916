namespace Desktop.Rendering;

/// <summary>GLSL 330 sources. The world is left-handed; the projection maps +Z forward into GL depth directly.</summary>
internal static class ShaderSources
{
    /// <summary>Features of a lit-shader variant (bits of its key).</summary>
    public const int Lit = 1, Shadows = 2, Textured = 4, Curved = 8, Wings = 16, TwoRegions = 32, FogShift = 6;

    /// <summary>
    /// The scene shader for one combination of features. A software rasteriser runs both sides of every
    /// branch for each pixel block, so features are compiled in or out, never switched by uniforms.
    /// </summary>
    public static (string vertex, string fragment) LitVariant(int key)
    {
        int fog = (key >> FogShift) & 3;
        var defines = "#version 330\n"
            + "#define LIT " + ((key & Lit) != 0 ? 1 : 0) + "\n"
            + "#define SHADOWS " + ((key & Shadows) == 0 ? 0 : (key & TwoRegions) != 0 ? 2 : 1) + "\n"
            + "#define TEXTURED " + ((key & Textured) != 0 ? 1 : 0) + "\n"
            + "#define CURVED " + ((key & Curved) != 0 ? 1 : 0) + "\n"
            + "#define WINGS " + ((key & Wings) != 0 ? 1 : 0) + "\n"
            + "#define FOG " + fog + "\n";
        return (defines + LitVertexBody, defines + LitFragmentBody);
    }

    // The view matrix is not called matView: raylib fills a uniform of that name with its own
    // model-view matrix on every draw.
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matVP;
        uniform mat4 viewMatrix;
        uniform mat4 shadowMatrix0;
        uniform mat4 shadowMatrix1;
        uniform float shadowNormalOffset;
        uniform vec4 uvST;
        uniform vec3 viewPos;
        uniform float curvature;
        uniform float corner;
        uniform float timeSeconds;
        uniform float wingSpeed;
        uniform float amplitude;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow0;
        out vec3 fragShadow1;
        out float fragDepth;
        void main() {
            vec3 p = vertexPosition;
        #if WINGS
            p.y += sin(timeSeconds * wingSpeed * 6.2831853) * amplitude * abs(p.x);
        #endif
            vec4 world = matModel * vec4(p, 1.0);
        #if SHADOWS
            // Looked up a little way out along the normal, so a surface does not shadow itself where the
            // filter reaches texels beside it; past the far side of the box is lit, as the map's border is.
            vec4 lookup = world + vec4(normalize(mat3(matNormal) * vertexNormal) * shadowNormalOffset, 0.0);
            fragShadow0 = (shadowMatrix0 * lookup).xyz;
            fragShadow0.z = min(fragShadow0.z, 1.0);
        #if SHADOWS == 2
            fragShadow1 = (shadowMatrix1 * lookup).xyz;
            fragShadow1.z = min(fragShadow1.z, 1.0);
        #endif
        #endif
        #if CURVED
            float dz = world.z - viewPos.z;
            world.y += curvature * dz * dz;
            world.x += corner * dz * dz;
        #endif
        #if TEXTURED
            fragUV = vertexTexCoord * uvST.xy + uvST.zw;
        #endif
        #if LIT
            fragNormal = mat3(matNormal) * vertexNormal;
        #endif
            fragColor = vertexColor;
        #if FOG
            fragDepth = (viewMatrix * world).z;
        #endif
            gl_Position = matVP * world;
        }
        """;

    // Shadows: the fragment's place in the map (with two regions, the near one where it holds the
    // fragment), then the 3 x 3 texels about it, each compared with the fragment's depth and weighted as
    // a tent one texel wide each side (the soft edge of four bilinear compares). The map holds depths
    // packed into 8-bit colour channels and is read unfiltered: a software rasteriser reads such a
    // texture several times faster than a depth texture through a comparing sampler. Off the map (its
    // border) is lit, and the depth bias was put in when the map was drawn (with the normal offset above).
    const string LitFragmentBody = """
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragShadow0;
        in vec3 fragShadow1;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float shadowStrength;
        uniform float shadowSize;
        uniform vec4 nearRegion;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        #if SHADOWS
        // A map texel's depth in 24-bit steps (the offset is a literal, as textureOffset asks).
        #define Depth(c, o) dot(textureOffset(shadowMap, c, o).rgb, vec3(16711680.0, 65280.0, 255.0))
        #endif
        void main() {
            vec4 base = colDiffuse * fragColor;
        #if TEXTURED
            base *= texture(texture0, fragUV);
        #endif
            vec3 c = base.rgb;
        #if LIT
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            float s = 1.0;
        #if SHADOWS
        #if SHADOWS == 2
            vec3 q = fragShadow0;
            bool near = q.x >= nearRegion.x && q.y >= nearRegion.y && q.x <= nearRegion.z && q.y <= nearRegion.w;
            vec3 p = near ? q : fragShadow1;
        #else
            vec3 p = fragShadow0;
        #endif
            vec2 t = p.xy * shadowSize - 1.0;
            vec2 cell = floor(t), w = t - cell;
            vec2 c0 = (cell + 0.5) / shadowSize;
            vec3 wx = vec3(1.0 - w.x, 1.0, w.x), wy = vec3(1.0 - w.y, 1.0, w.y);
            vec3 z = vec3(p.z * 16777215.0);
            vec3 r0 = step(z, vec3(Depth(c0, ivec2(0, 0)), Depth(c0, ivec2(1, 0)), Depth(c0, ivec2(2, 0))));
            vec3 r1 = step(z, vec3(Depth(c0, ivec2(0, 1)), Depth(c0, ivec2(1, 1)), Depth(c0, ivec2(2, 1))));
            vec3 r2 = step(z, vec3(Depth(c0, ivec2(0, 2)), Depth(c0, ivec2(1, 2)), Depth(c0, ivec2(2, 2))));
            float seen = dot(wy, vec3(dot(wx, r0), dot(wx, r1), dot(wx, r2)));
            s = mix(1.0, seen * 0.25, shadowStrength);
        #endif
            c = base.rgb * (ambient + lightColor * ndl * s);
        #endif
        #if FOG
            // Distance ahead of the eye; what stands behind an orthographic eye (negative near plane) gets none.
            float d = max(fragDepth, 0.0);
        #if FOG == 1
            float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            float f = exp(-fogParams.z * d);
        #else
            float f = exp(-(fogParams.z * d) * (fogParams.z * d));
        #endif
            c = mix(fogColor, c, f);
        #endif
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

    // The shadow pass: the nearest depth, biased by twice its slope per texel (what a lit face that
    // leans toward the light needs not to shadow itself) and four 24-bit steps, packed high byte first
    // into red, green and blue. Cleared white reads as the far side: lit.
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() {
            float z = gl_FragCoord.z;
            z = min(z + 2.0 * max(abs(dFdx(z)), abs(dFdy(z))) + 4.0 / 16777215.0, 1.0);
            uint v = uint(z * 16777215.0);
            finalColor = vec4(float(v >> 16u), float((v >> 8u) & 255u), float(v & 255u), 255.0) / 255.0;
        }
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
