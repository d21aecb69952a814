/*
 * Looks up the shader's uniforms by name once, so that later code can set them by stored number
 * instead of by string. Find is the way to get a filled value, since the setters are private; a
 * default value holds 0 everywhere, which can be a real location, not the -1 of a missing one. The
 * numbers belong to the one linked program they were asked from, so another loaded copy needs its
 * own call.
 */
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// Where the uniforms of <see cref="LitShader"/> are in one loaded copy of it (-1 for one the compiler left out); finding
/// them also points raylib's model and normal matrices at the shader's names for them.
/// </summary>
internal readonly struct LitShaderUniforms
{
    public int LightVP { get; private init; }

    public int ShadowMap { get; private init; }

    public int LightDir { get; private init; }

    public int LightColor { get; private init; }

    public int Sky { get; private init; }

    public int Ground { get; private init; }

    public int ViewPos { get; private init; }

    public int ShadowsOn { get; private init; }

    /// <summary>
    /// Takes one divided by the shadow map's side: a 1024 map needs 1/1024, or the four shadow taps
    /// spread too far or too little.
    /// </summary>
    public int ShadowTexel { get; private init; }

    public int ShadowStrength { get; private init; }

    public int UseVertexColor { get; private init; }

    public int ReceiveShadows { get; private init; }

    public int Specular { get; private init; }

    public int Unlit { get; private init; }

    public static unsafe LitShaderUniforms Find(Raylib_cs.Shader shader)
    {
        // Locs is a pointer to a table shared by copies of the shader struct, so these writes
        // reach the caller's shader although it was passed by value.
        shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(shader, "matNormal");
        return new LitShaderUniforms
        {
            LightVP = RL.GetShaderLocation(shader, "lightVP"),
            ShadowMap = RL.GetShaderLocation(shader, "shadowMap"),
            LightDir = RL.GetShaderLocation(shader, "lightDir"),
            LightColor = RL.GetShaderLocation(shader, "lightColor"),
            Sky = RL.GetShaderLocation(shader, "skyAmbient"),
            Ground = RL.GetShaderLocation(shader, "groundAmbient"),
            ViewPos = RL.GetShaderLocation(shader, "viewPos"),
            ShadowsOn = RL.GetShaderLocation(shader, "shadowsOn"),
            ShadowTexel = RL.GetShaderLocation(shader, "shadowTexel"),
            ShadowStrength = RL.GetShaderLocation(shader, "shadowStrength"),
            UseVertexColor = RL.GetShaderLocation(shader, "useVertexColor"),
            ReceiveShadows = RL.GetShaderLocation(shader, "receiveShadows"),
            Specular = RL.GetShaderLocation(shader, "specular"),
            Unlit = RL.GetShaderLocation(shader, "unlit"),
        };
    }
}
