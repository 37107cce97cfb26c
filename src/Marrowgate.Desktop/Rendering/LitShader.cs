using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// Our surface shader: Lambert light from one direction plus ambient, a soft rim so silhouettes separate from the
/// ground, and an emission term on top. Lighting is in world space, so the view's mirroring never reaches it.
/// The instanced form takes each copy's placement from a per-instance matrix, so one call draws many shapes.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            // The inverse transpose of a rotation and scale without an inverse per vertex: divide by the squared scales.
            mat3 m = mat3(instanceTransform);
            worldNormal = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The shader slot raylib reads the per-instance matrix attribute from when drawing instanced (its model slot).</summary>
    const int InstanceTransformSlot = (int)ShaderLocationIndex.MatrixModel;

    const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 surfaceColor;
        uniform vec4 emission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float rimStrength;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec3 toEye = normalize(viewPosition - worldPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * rimStrength;
            vec3 lit = surfaceColor.rgb * (ambientColor + lightColor * lambert) + lightColor * rim * surfaceColor.rgb;
            finalColor = vec4(lit + emission.rgb * emission.a, surfaceColor.a);
        }
        """;

    readonly int surfaceColorLoc, emissionLoc, lightDirectionLoc, lightColorLoc, ambientColorLoc, viewPositionLoc, rimStrengthLoc;

    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        if (instanced && IsValid) SetInstanceSlot(Shader, Raylib.GetShaderLocationAttrib(Shader, "instanceTransform"));
        surfaceColorLoc = Raylib.GetShaderLocation(Shader, "surfaceColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        rimStrengthLoc = Raylib.GetShaderLocation(Shader, "rimStrength");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    static unsafe void SetInstanceSlot(Shader shader, int location) => shader.Locs[InstanceTransformSlot] = location;

    public Shader Shader { get; }
    /// <summary>The material every shape is drawn with; it owns the shader.</summary>
    public Material Material;

    /// <summary>False when the driver rejected the program; raylib then falls back to its own shader.</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, float rimStrength)
    {
        Raylib.SetShaderValue(Shader, rimStrengthLoc, rimStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, lightDirectionLoc, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColorLoc, ambientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Engine.Rendering.Color color, Engine.Rendering.Color emission)
    {
        Raylib.SetShaderValue(Shader, surfaceColorLoc, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, emissionLoc, new Vector4(emission.R, emission.G, emission.B, emission.A), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadMaterial(Material);
}
