/*
 * Compiles a vertex and fragment shader pair and looks up its uniforms once, so RenderSystem can
 * set them every frame by number instead of by name.
 */
using Raylib_cs;

namespace Quillfern.Engine.Rendering;

/// <summary>One compiled variant of the lit shader and where its uniforms are.</summary>
internal sealed unsafe class LitProgram
{
    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Locs is written through as a raw pointer just below, so null has to stop here.
        if (Shader.Locs == null) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        // Raylib's instanced draw feeds the per-instance matrices to the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // RenderSystem puts the shadow map in material map 1, the metalness map; pointing that
        // slot at the sampler makes raylib bind it with each mesh draw.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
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
    public readonly int LightVP, TexScale, LightDir, LightColor, Ambient, ViewPos, Receive,
        ShadowStrength, ShadowTexel, ShadowBias, ShadowSoftCells, FogOn, FogColor, FogRange;

    /// <summary>
    /// Gives -1 for a name the linked shader does not use, and OpenGL ignores values set there, so
    /// variants may lack some uniforms.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Unload() => Raylib.UnloadShader(Shader);
}
