/*
 * Holds the two stages of one GPU program as text, to be compiled and linked together. The vertex
 * stage places each vertex in world, screen and light space, and the fragment stage turns those
 * interpolated values into a lit, shadowed colour. The outputs of the first match the inputs of
 * the second by name and type, so both must change together. LitShaderUniforms.Find looks most
 * uniforms up by name, so a rename made only here still builds as C# but yields location -1.
 */
namespace Tovenrik.Runtime.Rendering;

/// <summary>GLSL 330 sources of the world's lit surface shader: one directional light, hemisphere ambient, a shadow map.</summary>
internal static class LitShader
{
    /// <summary>
    /// The normal is multiplied with w = 0 so that only the rotation and scale part of matNormal
    /// acts on it, not a translation. The light-space position starts from the world position, so
    /// lightVP must not contain the model matrix, whereas mvp already does.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit surfaces return before any light is worked out. Points outside the shadow map count as
    /// lit; inside, four depth tests give steps of 0.25, with a bias growing from 0.0008 to 0.0033
    /// at grazing angles to keep surfaces from shadowing themselves. Faces with ndl at or below
    /// -0.2 skip the map and count as shadowed, even when shadows are off. Strength softens only
    /// the diffuse part: full shadow at 0.7 leaves 0.3 of it, while the highlight vanishes. Ambient
    /// is never shadowed.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;

        uniform vec3 lightDir;       // direction the light travels
        uniform vec3 lightColor;     // colour x intensity
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float shadowsOn;     // 1 when the shadow map is valid
        uniform float shadowTexel;   // 1 / shadow map size
        uniform float shadowStrength;
        uniform float useVertexColor;
        uniform float receiveShadows;
        uniform float specular;
        uniform float unlit;

        out vec4 finalColor;

        float litFraction(vec3 n, vec3 l)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, l), 0.0, 1.0);
            float bias = 0.0008 + 0.0025 * slope;
            float d = p.z - bias;
            // Four taps on a rotated grid: soft edges at a quarter of the cost of a full kernel.
            float s = 0.0;
            s += d > texture(shadowMap, p.xy + vec2(-0.6, -1.4) * shadowTexel).r ? 0.0 : 1.0;
            s += d > texture(shadowMap, p.xy + vec2( 1.4, -0.6) * shadowTexel).r ? 0.0 : 1.0;
            s += d > texture(shadowMap, p.xy + vec2(-1.4,  0.6) * shadowTexel).r ? 0.0 : 1.0;
            s += d > texture(shadowMap, p.xy + vec2( 0.6,  1.4) * shadowTexel).r ? 0.0 : 1.0;
            return s * 0.25;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = tex * colDiffuse * mix(vec4(1.0), fragColor, useVertexColor);
            if (unlit > 0.5) { finalColor = base; return; }

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - fragPosition);

            // Wrapped diffuse keeps the terminator soft; the hemisphere ambient fills the shade.
            float ndl = dot(n, l);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            float shadow = 1.0;
            if (shadowsOn > 0.5 && receiveShadows > 0.5 && ndl > -0.2) shadow = litFraction(n, l);
            if (ndl <= -0.2) shadow = 0.0;
            float lit = mix(1.0, shadow, shadowStrength);

            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 24.0) * specular * shadow;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;

            vec3 color = base.rgb * (ambient + lightColor * diffuse * lit) + lightColor * spec + vec3(rim) * base.rgb;
            finalColor = vec4(min(color, vec3(1.0)), base.a);
        }
        """;
}
