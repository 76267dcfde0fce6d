namespace Quillfern.Engine.Rendering;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    // Lighting and fog are worked out per vertex (exact for flat faces, smooth enough on spheres);
    // only the shadow test runs per pixel. On a software rasteriser this halves the frame.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // Fixed and shared by both shaders: a mesh's vertex array keeps the per-instance divisor of
        // every location it was drawn with, so the locations must never move onto a vertex attribute.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 texScale;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec2 fogRange;
        out vec2 fragUV;
        out vec3 fragSpecular;
        out float fragFog;
        #ifdef SHADOWS
        out vec4 fragLightPos;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        out float fragNdl;
        #else
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse transpose keeps normals right under non-uniform scale.
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            vec3 l = -normalize(lightDir);
            float ndl = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - wp.xyz);
            vec3 h = normalize(l + v);
            // Light from the sky above is a little brighter than from the ground.
            vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
            fragSpecular = lightColor * (pow(max(dot(n, h), 0.0), 32.0) * 0.18 * step(0.0001, ndl));
            float dist = length(viewPos - wp.xyz);
            fragFog = fogOn == 1 ? clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            fragUV = vertexTexCoord * texScale;
            #ifdef SHADOWS
            fragAmbient = ambient;
            fragDirect = lightColor * ndl;
            fragNdl = ndl;
            fragLightPos = lightVP * wp;
            #else
            fragLight = ambient + lightColor * ndl;
            #endif
            gl_Position = mvp * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragSpecular;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec4 fragLightPos;
        in vec3 fragAmbient;
        in vec3 fragDirect;
        in float fragNdl;
        uniform sampler2D shadowMap;
        uniform int shadowMode;
        uniform int receiveShadows;
        uniform float shadowStrength;
        uniform float shadowTexel;

        float shadowAt(vec3 p, float bias)
        {
            if (shadowMode == 1)
                return p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            float lit = 0.0;
            for (int y = -2; y <= 2; y++)
            for (int x = -2; x <= 2; x++)
            {
                float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                lit += p.z - bias > d ? 0.0 : 1.0;
            }
            return lit / 25.0;
        }
        #else
        in vec3 fragLight;
        #endif

        void main()
        {
            vec4 texel = texture(texture0, fragUV);
            vec3 albedo = texel.rgb * colDiffuse.rgb;
            #ifdef SHADOWS
            float lit = 1.0;
            if (receiveShadows == 1 && fragNdl > 0.0)
            {
                vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    float bias = max(0.0025 * (1.0 - fragNdl), 0.0006);
                    lit = mix(1.0, shadowAt(p, bias), shadowStrength);
                }
            }
            vec3 color = albedo * (fragAmbient + fragDirect * lit) + fragSpecular * lit;
            #else
            vec3 color = albedo * fragLight + fragSpecular;
            #endif
            finalColor = vec4(mix(color, fogColor, fragFog), texel.a * colDiffuse.a);
        }
        """;

    /// <summary>The lit shader's source with the shadow test compiled in.</summary>
    public static string WithShadows(string source) => source.Replace("#version 330\n", "#version 330\n#define SHADOWS\n");

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        // Fixed and shared by both shaders: a mesh's vertex array keeps the per-instance divisor of
        // every location it was drawn with, so the locations must never move onto a vertex attribute.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Interface images: a rounded rectangle found by its distance field, with a horizontal or radial fill mask.</summary>
    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 rectSize;
        uniform float radius;
        uniform int fillMethod;
        uniform float fillAmount;
        uniform int fillOrigin;
        uniform float pixelScale;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 p = (fragTexCoord - 0.5) * rectSize;
            float aa = 1.0 / max(pixelScale, 0.0001);
            float r = min(radius, 0.5 * min(rectSize.x, rectSize.y));
            float d = roundedBox(p, rectSize * 0.5, r);
            float alpha = r > 0.0 ? clamp(0.5 - d / aa, 0.0, 1.0) : 1.0;
            if (fillMethod == 1)
            {
                float x = fillOrigin == 1 ? 1.0 - fragTexCoord.x : fragTexCoord.x;
                alpha *= clamp((fillAmount * rectSize.x - x * rectSize.x) / aa + 0.5, 0.0, 1.0);
            }
            else if (fillMethod == 2)
            {
                // Clockwise from the top (origin 0), right (1), bottom (2) or left (3).
                vec2 q = vec2(p.x, -p.y);
                float start = float(fillOrigin) * 1.5707963;
                float a = atan(q.x, q.y) - start;
                a = mod(a + 6.2831853, 6.2831853);
                float limit = fillAmount * 6.2831853;
                float edge = (limit - a) * length(q);
                alpha *= fillAmount >= 1.0 ? 1.0 : clamp(edge / aa + 0.5, 0.0, 1.0) * step(0.0001, fillAmount);
            }
            else if (fillMethod == 3)
            {
                // From the bottom up (origin 0) or the top down (1); texture rows run top to bottom.
                float y = fillOrigin == 1 ? fragTexCoord.y : 1.0 - fragTexCoord.y;
                alpha *= clamp((fillAmount * rectSize.y - y * rectSize.y) / aa + 0.5, 0.0, 1.0);
            }
            finalColor = vec4(c.rgb, c.a * alpha);
        }
        """;
}
