/*
 * Compiles a vertex and fragment source pair and looks up its uniforms once, so that drawing sets
 * values by stored number, not by name. RenderSystem holds a plain, a hard and a soft instance and
 * swaps them through one field. Locations belong to their own program and must not be used with
 * another.
 */
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>One compiled variant of the lit shader and where its uniforms are.</summary>
internal sealed unsafe class LitProgram
{
    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Locs == null) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        Mvp = Loc("mvp");
        ColDiffuse = Loc("colDiffuse");
        Texture0 = Loc("texture0");
        ShadowMap = Loc("shadowMap");
        LightVP = Loc("lightVP");
        TexScale = Loc("texScale");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Ambient = Loc("ambientColor");
        ViewPos = Loc("viewPos");
        Receive = Loc("receiveShadows");
        ShadowStrength = Loc("shadowStrength");
        ShadowTexel = Loc("shadowTexel");
        ShadowBias = Loc("shadowBias");
        ShadowSoftCells = Loc("shadowSoftCells");
        FogOn = Loc("fogOn");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
    }

    public Shader Shader;
    public readonly int Mvp, ColDiffuse, Texture0, ShadowMap, LightVP, TexScale, LightDir, LightColor, Ambient, ViewPos, Receive,
        ShadowStrength, ShadowTexel, ShadowBias, ShadowSoftCells, FogOn, FogColor, FogRange;

    /// <summary>
    /// Reads Shader, so the constructor assigns that first. A name the linked program lacks gives
    /// -1, which OpenGL ignores when a value is set.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Needs the window's graphics context still open; the stored locations mean nothing
    /// afterwards.
    /// </summary>
    public void Unload() => Raylib.UnloadShader(Shader);
}
