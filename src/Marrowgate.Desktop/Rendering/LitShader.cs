/*
 * Compiles one of two vertex programs with a shared fragment program and wraps the result in the
 * raylib material that meshes are drawn with. The constructor looks up the uniform locations once,
 * and the setters then write through them to the GPU program. Values stay until overwritten, so
 * SetFrame and SetShadow carry what a whole frame shares, while SetSurface and SetPattern must run
 * again before a draw whose colour, glow or pattern differs. A plain and an instanced object hold
 * separate programs, so each needs its own calls. Textures travel through the material's map slots
 * instead, which raylib binds when it draws a mesh.
 */
using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Rendering;

/// <summary>
/// Our surface shader: Lambert light from one direction plus a hemisphere ambient, a soft rim so silhouettes separate from the
/// ground, and an emission term on top. Lighting is in world space, so the view's mirroring never reaches it.
/// The instanced form takes each copy's placement from a per-instance matrix, so one call draws many shapes.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// raylib fills mvp, matModel and matNormal by these names on a mesh draw, so renaming one
    /// leaves it unset. The normal goes in with w 0, which drops any translation, and matNormal
    /// keeps it perpendicular to the surface when the model is scaled unevenly.
    /// </summary>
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

    /// <summary>
    /// Here mvp is applied to a point already in world space, so it must hold view and projection
    /// without the copy's own placement. For the normal, a scale of (2, 1, 1) divides x by 4 and
    /// then multiplies it by 2, giving the same half an inverse transpose would. No axis may have
    /// scale zero, since its square is a divisor, and a sheared matrix does not fit this shortcut.
    /// </summary>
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

    /// <summary>
    /// Ambient and shadowed Lambert light multiply the patterned base, then rim and emission are
    /// added. With shadowStrength 0.85, a point whose four taps are all blocked keeps 0.15 of the
    /// main light, and one with a single open tap keeps 1 - 0.85 * 0.75 = 0.3625. The depth bias
    /// grows from 0.0003 on a face square to the light to 0.0012 on a grazing one, where depth
    /// changes fastest across a texel. Points beside the map count as sunlit, and the output alpha
    /// is surfaceColor's alone.
    /// </summary>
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
        uniform sampler2D shadowMap;
        uniform sampler2D texture0;
        uniform mat4 lightViewProjection;
        uniform float shadowStrength;
        out vec4 finalColor;

        // The share of the main light reaching the point: four taps of the light's depth map round it, for a soft edge.
        float sunlit(vec3 p, float facing)
        {
            if (shadowStrength <= 0.0) return 1.0;
            // The light's projection is orthographic, so w is 1 and there is nothing to divide.
            vec3 s = (lightViewProjection * vec4(p, 1.0)).xyz;
            vec2 uv = s.xy * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) return 1.0;
            float depth = s.z * 0.5 + 0.5 - mix(0.0012, 0.0003, facing);
            float texel = 0.75 / float(textureSize(shadowMap, 0).x);
            float lit = step(depth, texture(shadowMap, uv + vec2(texel, texel)).r)
                + step(depth, texture(shadowMap, uv + vec2(-texel, texel)).r)
                + step(depth, texture(shadowMap, uv + vec2(texel, -texel)).r)
                + step(depth, texture(shadowMap, uv + vec2(-texel, -texel)).r);
            return 1.0 - shadowStrength * (1.0 - lit * 0.25);
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            // The surface's pattern, laid on in world space from the side the face turns to: a cell (2 units) per repeat.
            vec3 an = abs(n);
            vec2 uv = an.y > max(an.x, an.z) ? worldPosition.xz : (an.x > an.z ? worldPosition.zy : worldPosition.xy);
            vec3 base = surfaceColor.rgb * texture(texture0, uv * 0.5).rgb;
            float lambert = max(dot(n, -lightDirection), 0.0);
            // Read a little off the surface along its normal, so a face never shadows itself between the map's texels.
            if (lambert > 0.0) lambert *= sunlit(worldPosition + n * 0.12, lambert);
            // The rim and the glow add nothing when they are off, as they mostly are; the software rasteriser skips
            // what a branch on a uniform leaves out.
            float rim = 0.0;
            if (rimStrength > 0.0)
            {
                float edge = 1.0 - max(dot(n, normalize(viewPosition - worldPosition)), 0.0);
                rim = edge * edge * edge * rimStrength;
            }
            // Hemisphere ambient: faces turned up take the sky's share, faces turned down the ground's bounce,
            // and no face falls below the floor, so the side of a wall away from the sun still reads.
            vec3 sky = ambientColor * 1.25 + vec3(0.02, 0.03, 0.06);
            vec3 ground = ambientColor * 0.6 + vec3(0.04, 0.03, 0.02);
            vec3 ambient = max(mix(ground, sky, n.y * 0.5 + 0.5), vec3(0.12));
            vec3 lit = base * (ambient + lightColor * lambert) + lightColor * rim * base;
            // Emission glows: it adds its colour and lifts the surface toward white where it is strong.
            if (emission.a > 0.0)
            {
                vec3 glow = emission.rgb * emission.a;
                lit = lit + glow * 1.4 + (vec3(1.0) - lit) * clamp(dot(glow, vec3(0.33)), 0.0, 1.0) * 0.35;
            }
            finalColor = vec4(lit, surfaceColor.a);
        }
        """;

    /// <summary>
    /// A name the linked program lacks gives location -1, and raylib skips a value set at -1.
    /// </summary>
    readonly int surfaceColorLoc, emissionLoc, lightDirectionLoc, lightColorLoc, ambientColorLoc, viewPositionLoc, rimStrengthLoc;
    readonly int lightViewProjectionLoc, shadowStrengthLoc;
    /// <summary>How much of the main light a shadow takes away: the ambient light still reaches it.</summary>
    const float ShadowStrength = 0.85f;

    /// <summary>
    /// Needs an open window, because compiling the program takes a live OpenGL context. Both forms
    /// share the fragment source and so its uniform names, which lets the same lookups serve either
    /// one.
    /// </summary>
    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        // Comes after Shader is set, since IsValid reads it. The fallback shader has no
        // instanceTransform attribute, so its slots are left alone.
        if (instanced && IsValid) SetInstanceSlot(Shader, Raylib.GetShaderLocationAttrib(Shader, "instanceTransform"));
        surfaceColorLoc = Raylib.GetShaderLocation(Shader, "surfaceColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        rimStrengthLoc = Raylib.GetShaderLocation(Shader, "rimStrength");
        lightViewProjectionLoc = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        shadowStrengthLoc = Raylib.GetShaderLocation(Shader, "shadowStrength");
        // Ties the shadowMap sampler to the metalness slot, so the texture unit raylib binds that
        // map to is the one this sampler reads.
        SetShadowSlot(Shader, Raylib.GetShaderLocation(Shader, "shadowMap"));
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>The material slot the shadow map rides in, so drawing a mesh binds it with the surface.</summary>
    const int ShadowMapSlot = (int)MaterialMapIndex.Metalness;

    /// <summary>
    /// The struct arrives by value, but Locs is a pointer, so the write reaches the table that the
    /// material's copy of the shader uses too.
    /// </summary>
    static unsafe void SetShadowSlot(Shader shader, int location) => shader.Locs[(int)ShaderLocationIndex.MapMetalness] = location;

    /// <summary>Reads the shadow pass's map this frame, or draws every surface in full light when there is none.</summary>
    public unsafe void SetShadow(ShadowPass? shadows)
    {
        var ready = shadows is { IsReady: true };
        Raylib.SetShaderValue(Shader, shadowStrengthLoc, ready ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        // The last matrix and map may stay in place, because a strength of 0 makes the fragment
        // shader return before it reads them.
        if (!ready) return;
        // System.Numerics multiplies row vectors while the shader multiplies a column vector, so
        // the matrix is handed over transposed.
        Raylib.SetShaderValueMatrix(Shader, lightViewProjectionLoc, Matrix4x4.Transpose(shadows!.LightViewProjection));
        // This only describes the pass's existing depth texture by its id; no pixels are copied.
        Material.Maps[ShadowMapSlot].Texture = new Texture2D { Id = shadows.DepthTexture, Width = ShadowPass.Size, Height = ShadowPass.Size, Mipmaps = 1, Format = (PixelFormat)19 };
    }

    /// <summary>The pattern drawn under the next surfaces' colour; none draws the colour plain (raylib's white texture).</summary>
    public unsafe void SetPattern(Texture2D? pattern) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = pattern ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// The slot normally holds the matModel uniform, which the instanced vertex source does not
    /// declare, so the attribute's location can take its place.
    /// </summary>
    static unsafe void SetInstanceSlot(Shader shader, int location) => shader.Locs[InstanceTransformSlot] = location;

    public Shader Shader { get; }
    /// <summary>The material every shape is drawn with; it owns the shader.</summary>
    public Material Material;

    /// <summary>False when the driver rejected the program; raylib then falls back to its own shader.</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, float rimStrength)
    {
        Raylib.SetShaderValue(Shader, rimStrengthLoc, rimStrength, ShaderUniformDataType.Float);
        // The shader uses the direction without normalising it, so its length would scale the
        // light. It points the way the light travels: (0, -2, 0) becomes (0, -1, 0), and a face
        // with normal (0, 1, 0) gets the full Lambert value of 1. It must not be zero, which has
        // no unit vector.
        Raylib.SetShaderValue(Shader, lightDirectionLoc, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColorLoc, ambientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Engine.Rendering.Color color, Engine.Rendering.Color emission)
    {
        Raylib.SetShaderValue(Shader, surfaceColorLoc, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        // Emission's alpha is its strength, and 0 skips the glow. Red (1, 0, 0) at alpha 0.5 makes
        // a glow of (0.5, 0, 0), which adds 0.7 to red and lifts the surface about 6 percent of
        // the way to white.
        Raylib.SetShaderValue(Shader, emissionLoc, new Vector4(emission.R, emission.G, emission.B, emission.A), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Unloading the material frees its shader as well, so Shader must not be unloaded separately.
    /// </summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
