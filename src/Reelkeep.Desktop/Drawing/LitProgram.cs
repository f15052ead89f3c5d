/*
 * Compiles a vertex and fragment shader pair, looks up its uniform locations once, and wraps it in
 * a material ready for drawing. SetFrame then passes the light, camera and fog values, while
 * SetLit switches the lighting amount separately. Values stay in the shader program until set
 * again, so they carry over from one draw to the next.
 */
using System.Numerics;
using Raylib_cs;

namespace Reelkeep.Desktop;

/// <summary>One compiled variant of our lit shader and the locations of the uniforms the frame sets on it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>
    /// Raylib gives -1 for a uniform the compiled shader does not have, so each location is checked
    /// before use.
    /// </summary>
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambient;
    private readonly int cameraPos;
    private readonly int fogColor;
    private readonly int fogRange;
    private readonly int litAmount;

    public LitProgram(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Shader returns a copy of the struct, but Locs is a pointer, so this write also reaches
        // the copy stored in Material below.
        if (instanced)
        {
            // Raylib feeds instance matrices through the model-matrix location: without it instanced draws show nothing.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        cameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        litAmount = Raylib.GetShaderLocation(Shader, "litAmount");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Raylib's default material (white texture) drawn with this program.</summary>
    public Material Material;

    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, Vector2 fog)
    {
        Set(lightDir, light);
        Set(lightColor, lightRgb);
        Set(ambient, ambientRgb);
        Set(cameraPos, eye);
        Set(fogColor, fogRgb);
        // Fog range is a Vector2, so it cannot go through Set, which uploads three floats.
        if (fogRange >= 0)
        {
            Raylib.SetShaderValue(Shader, fogRange, &fog, ShaderUniformDataType.Vec2);
        }
    }

    public void SetLit(bool lit)
    {
        if (litAmount >= 0)
        {
            // The uniform is a float: true becomes 1 and false becomes 0.
            float v = lit ? 1f : 0f;
            Raylib.SetShaderValue(Shader, litAmount, &v, ShaderUniformDataType.Float);
        }
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
