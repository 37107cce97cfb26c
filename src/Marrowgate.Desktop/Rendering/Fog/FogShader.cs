/*
 * Wraps the fog shader program and translates a fog material into its uniforms. The constructor
 * compiles the program and looks up each uniform's location once; after that FogOfWarPass calls
 * Apply for every draw, followed by SetCamera for the picture or SetRegrow for the two fog texture
 * modes. These calls belong between BeginShaderMode and the quad, because raylib holds the extra
 * textures only until the batch is next drawn.
 */
using System.Numerics;
using FOW;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering.Fog;

/// <summary>The fog program with its uniform slots, filled from a fog material's keywords and properties.</summary>
sealed class FogShader : IDisposable
{
    /// <summary>
    /// The numbers are sent to the program as _mode, so they must agree with the values it tests.
    /// </summary>
    public enum Mode { Picture = 0, FogTexture = 1, Regrow = 2 }

    /// <summary>
    /// Uniform name to location. A name missing from the constructor's list throws when a setter
    /// looks it up, so a new uniform has to be added there too.
    /// </summary>
    readonly Dictionary<string, int> slots = new();

    public FogShader()
    {
        // On failure raylib hands back its default shader instead of throwing, which is what
        // IsValid compares against.
        Shader = Raylib.LoadShaderFromMemory(FogShaderSource.Vertex, FogShaderSource.Fragment);
        foreach (var name in new[]
        {
            "_depthTexture", "_fogData", "_camToWorldMatrix", "_clipToCamMatrix", "_mode", "_NumCircles", "_maxRevealers", "_plane",
            "_soft", "_ignoreHeight", "_blendMax", "_fadeType", "_innerSoften", "_fadeOutDegrees", "_fadePower", "_extraRadius",
            "_edgeSoftenDistance", "_unboscuredFadeOutDistance", "_maxDistance", "_unKnownColor", "_worldBounds", "_targetSize",
            "_regrowStep", "_maxRegrowAmount", "_regrowInput",
        })
            slots[name] = Raylib.GetShaderLocation(Shader, name);
    }

    public Shader Shader { get; }

    /// <summary>False when the driver rejected the program; the fog is then left out.</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    void Int(string name, int value) => Raylib.SetShaderValue(Shader, slots[name], value, ShaderUniformDataType.Int);
    void Float(string name, float value) => Raylib.SetShaderValue(Shader, slots[name], value, ShaderUniformDataType.Float);
    void Vec2(string name, Vector2 value) => Raylib.SetShaderValue(Shader, slots[name], value, ShaderUniformDataType.Vec2);
    void Vec4(string name, Vector4 value) => Raylib.SetShaderValue(Shader, slots[name], value, ShaderUniformDataType.Vec4);
    // Uploaded as they are, the matrices arrive as System.Numerics means them; the program multiplies row vectors by them.
    void Matrix(string name, Matrix4x4 value) => Raylib.SetShaderValueMatrix(Shader, slots[name], value);

    /// <summary>The material's settings, the mode and the packed buffers for the next draw.</summary>
    public void Apply(FogMaterial material, Mode mode, FogDataTexture data, Vector2 targetSize)
    {
        Int("_mode", (int)mode);
        Int("_NumCircles", material.GetInt("_NumCircles"));
        // Taken from the texture rather than the material, since the circle rows begin at exactly
        // this row.
        Int("_maxRevealers", data.MaxRevealers);
        // The first match wins: PLANE_XY or IS_2D gives 1, even with PLANE_ZY also on; PLANE_ZY
        // alone gives 2, and neither gives 0.
        Int("_plane", material.IsKeywordEnabled("PLANE_XY") || material.IsKeywordEnabled("IS_2D") ? 1 : material.IsKeywordEnabled("PLANE_ZY") ? 2 : 0);
        Int("_soft", material.IsKeywordEnabled("SOFT") ? 1 : 0);
        Int("_ignoreHeight", material.IsKeywordEnabled("IGNORE_HEIGHT") ? 1 : 0);
        // Read as an integer property, unlike the keyword switches around it.
        Int("_blendMax", material.GetInt("BLEND_MAX"));
        Int("_fadeType", material.GetInt("_fadeType"));
        Int("_innerSoften", material.IsKeywordEnabled("INNER_SOFTEN") ? 1 : 0);
        Float("_fadeOutDegrees", material.GetFloat("_fadeOutDegrees"));
        Float("_fadePower", material.GetFloat("_fadePower"));
        Float("_extraRadius", material.GetFloat("_extraRadius"));
        Float("_edgeSoftenDistance", material.GetFloat("_edgeSoftenDistance"));
        Float("_unboscuredFadeOutDistance", material.GetFloat("_unboscuredFadeOutDistance"));
        Float("_maxDistance", material.GetFloat("_maxDistance"));
        var c = material.GetColor("_unKnownColor");
        Vec4("_unKnownColor", new Vector4(c.R, c.G, c.B, c.A));
        Vec4("_worldBounds", material.GetVector("_worldBounds"));
        Vec2("_targetSize", targetSize);
        Float("_maxRegrowAmount", material.GetFloat("_maxRegrowAmount"));
        Raylib.SetShaderValueTexture(Shader, slots["_fogData"], data.Texture);
    }

    /// <summary>
    /// Takes the inverses of the view and projection matrices, plus the depth of the captured
    /// world.
    /// </summary>
    public void SetCamera(Matrix4x4 camToWorld, Matrix4x4 clipToCam, Texture2D depth)
    {
        Matrix("_camToWorldMatrix", camToWorld);
        Matrix("_clipToCamMatrix", clipToCam);
        Raylib.SetShaderValueTexture(Shader, slots["_depthTexture"], depth);
    }

    /// <summary>
    /// The step is regrow speed times frame time: 0.5 at 0.02 seconds gives 0.01. Uniforms keep
    /// their values between draws, so the fog texture pass must set 0 and its own flag after a
    /// regrow pass.
    /// </summary>
    public void SetRegrow(float step, bool regrowInput)
    {
        Float("_regrowStep", step);
        Int("_regrowInput", regrowInput ? 1 : 0);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
