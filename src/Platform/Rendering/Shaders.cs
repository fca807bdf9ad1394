/*
 * Holds GLSL text for two vertex and fragment pairs, one for the visible scene and one that
 * outputs depth only. In the lit pair, the vertex stage hands world position, normal, UV and
 * light-space position to the fragment stage, which applies shadow, light, emission, a highlight
 * roll-off and then fog. Stage outputs and inputs are matched by name, so a rename must be made in
 * both strings.
 */
namespace Tumbleyard.Platform.Rendering;

/// <summary>GLSL sources of the scene's shaders (OpenGL 3.3).</summary>
internal static class Shaders
{
    /// <summary>
    /// The normal is multiplied with w = 0 so that translation in matNormal cannot shift it.
    /// fragLight stays undivided here; the fragment stage divides by w before reading the shadow
    /// map.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragLight;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUV = vertexTexCoord * uvScale;
            fragLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Points outside the shadow map's sides or past its far depth count as lit. The bias grows
    /// from 0.0012 facing the light to 0.004 at grazing angles, against self-shadowing. Each axis's
    /// weights sum to (1 - f) + 1 + 1 + 1 + f = 4, hence the division by 16; resizing the block
    /// means changing that divisor. The shoulder turns 1.0 into 0.8 + 0.2 / 2 = 0.9 and approaches
    /// 1.0 without reaching it. Fog comes last, so fogColor is not compressed.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int receiveShadow;
        uniform int lit;
        out vec4 finalColor;

        // one depth comparison at a texel centre
        float lit1(vec2 uv, float z) { return z > texture(shadowMap, uv).r ? 0.0 : 1.0; }

        // soft edges: a 5x5 block of comparisons round the point, the outer ring weighted by where the point falls
        // inside its texel (a bilinear filter of the comparisons), so a shadow's edge fades over four texels and slides
        // smoothly instead of stepping from texel to texel
        float shadowAt(vec3 n, float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0012);
            float z = p.z - bias;
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 origin = (floor(t) + 0.5) * shadowTexel;
            float sum = 0.0;
            for (int x = -2; x <= 2; x++)
            {
                float wx = x == -2 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                for (int y = -2; y <= 2; y++)
                {
                    float wy = y == -2 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    sum += wx * wy * lit1(origin + vec2(float(x), float(y)) * shadowTexel, z);
                }
            }
            return sum / 16.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            vec3 c;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -lightDir), 0.0);
                float sh = 1.0;
                if (receiveShadow == 1 && ndl > 0.0) sh = shadowAt(n, ndl);
                float direct = ndl * mix(1.0 - shadowStrength, 1.0, sh);
                // sky light from above, a little bounce from below
                vec3 amb = ambient * (0.8 + 0.2 * n.y);
                c = base.rgb * (amb + lightColor * direct) + emission;
            }
            else c = base.rgb + emission;
            // soft shoulder above 0.8 so strong light rolls off instead of clipping to white
            vec3 over = max(c - 0.8, 0.0);
            c = min(c, 0.8) + over / (1.0 + over / 0.2);
            float dist = length(fragPos - camPos);
            float fog = 1.0 - exp(-(dist * fogDensity) * (dist * fogDensity));
            c = mix(c, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Transforms position alone. When this pair fills shadowMap, mvp has to equal the lit pass's
    /// lightVP * matModel, or the compared depths disagree.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant; depth comes from the rasteriser, since gl_FragDepth is not
    /// written.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
