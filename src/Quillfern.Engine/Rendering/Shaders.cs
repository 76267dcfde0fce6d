/*
 * Holds the GLSL text for drawing lit, fogged, instanced meshes and for masking interface
 * rectangles. LitVertex does the lighting and fog sums and hands them to LitFragment, which
 * samples the texture and combines them, so the outputs of one must match the inputs of the other
 * under the same defines. WithShadows turns on the shadow branches by placing defines straight
 * after the version line, which GLSL requires to come first. Both lit stages must go through it or
 * neither, since SHADOWS swaps fragLight for three other varyings; SOFT changes only the fragment
 * stage. It matches the version line with a bare line feed and returns text without that match
 * unchanged.
 */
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
        // Per instance (InstanceBuffers): the rows of the world transform and of the normal matrix.
        // Fixed and shared by every variant: a mesh's vertex array keeps the per-instance divisor of
        // every location it was drawn with, so the locations must never move onto a vertex attribute.
        layout(location = 10) in vec4 instanceRow0;
        layout(location = 11) in vec4 instanceRow1;
        layout(location = 12) in vec4 instanceRow2;
        layout(location = 13) in vec3 instanceNormal0;
        layout(location = 14) in vec3 instanceNormal1;
        layout(location = 15) in vec3 instanceNormal2;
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
        uniform int receiveShadows;
        // Depth bias in map depth units: (slope-scaled, least).
        uniform vec2 shadowBias;
        // Where this point falls in the map and its depth there, bias taken off; the light's view is
        // orthographic, so this is exact per vertex and the fragment shader only looks it up.
        out vec3 fragShadow;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        #else
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 p4 = vec4(vertexPosition, 1.0);
            vec4 wp = vec4(dot(instanceRow0, p4), dot(instanceRow1, p4), dot(instanceRow2, p4), 1.0);
            // The normal matrix keeps normals right under non-uniform scale.
            vec3 n = normalize(vec3(dot(instanceNormal0, vertexNormal), dot(instanceNormal1, vertexNormal), dot(instanceNormal2, vertexNormal)));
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
            vec3 p = (lightVP * wp).xyz * 0.5 + 0.5;
            float bias = max(shadowBias.x * (1.0 - ndl), shadowBias.y);
            // A surface that takes no shadow compares below every depth in the map: always lit. (No
            // min() with 1.0 here: llvmpipe folds it into the 0.5 scale and offset above and gets it wrong.)
            fragShadow = vec3(p.xy, receiveShadows == 1 ? p.z - bias : -1.0);
            #else
            fragLight = ambient + lightColor * ndl;
            #endif
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// A shadow test gives 1 when the stored depth is at least the point's biased depth, and
    /// shadowStrength sets how much of a 0 is felt. For the soft test, p.x / cell = 4.75 gives g.x
    /// = 4.25, so the left looks weigh 0.75 and the right 0.25; if only the left ones pass, the
    /// result is 0.75, and a strength of 0.6 makes lit 0.85. That scales direct light and specular
    /// but leaves ambient, so full shadow is not black. Fog is mixed in last, over the shaded
    /// colour, and leaves alpha alone.
    /// </summary>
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
        in vec3 fragShadow;
        in vec3 fragAmbient;
        in vec3 fragDirect;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        // The soft filter's cell, in texels.
        uniform float shadowSoftCells;

        float depthAt(vec2 uv) { return texture(shadowMap, uv).r; }

        // No branches: a software rasteriser runs both sides of one for every pixel anyway. The hard
        // and soft tests are separate programs for the same reason.
        float shadowAt(vec3 p)
        {
            // Outside the map nothing is known to shade the point.
            vec4 edges = step(vec4(0.0, 0.0, p.xy), vec4(p.xy, 1.0, 1.0));
            float outside = 1.0 - edges.x * edges.y * edges.z * edges.w * step(p.z, 1.0);
            #ifndef SOFT
            return max(step(p.z, depthAt(p.xy)), outside);
            #else
            // The tests at the four corners of the cell around the point, blended by where the point
            // lies in it, so an edge fades over one cell. Four looks, however wide the cell.
            float cell = shadowTexel * shadowSoftCells;
            vec2 g = p.xy / cell - 0.5;
            vec2 f = fract(g);
            vec2 c = (floor(g) + 0.5) * cell;
            float a = step(p.z, depthAt(c));
            float b = step(p.z, depthAt(c + vec2(cell, 0.0)));
            float d = step(p.z, depthAt(c + vec2(0.0, cell)));
            float e = step(p.z, depthAt(c + vec2(cell, cell)));
            return max(mix(mix(a, b, f.x), mix(d, e, f.x), f.y), outside);
            #endif
        }
        #else
        in vec3 fragLight;
        #endif

        void main()
        {
            vec4 texel = texture(texture0, fragUV);
            vec3 albedo = texel.rgb * colDiffuse.rgb;
            #ifdef SHADOWS
            // Faces turned from the light get no direct light to take away, so no test is needed there.
            float lit = mix(1.0, shadowAt(fragShadow), shadowStrength);
            vec3 color = albedo * (fragAmbient + fragDirect * lit) + fragSpecular * lit;
            #else
            vec3 color = albedo * fragLight + fragSpecular;
            #endif
            finalColor = vec4(mix(color, fogColor, fragFog), texel.a * colDiffuse.a);
        }
        """;

    /// <summary>The lit shader's source with the hard or the soft shadow test compiled in.</summary>
    public static string WithShadows(string source, bool soft) =>
        source.Replace("#version 330\n", soft ? "#version 330\n#define SHADOWS\n#define SOFT\n" : "#version 330\n#define SHADOWS\n");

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
