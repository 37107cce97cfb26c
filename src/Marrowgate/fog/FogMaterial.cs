/*
 * Holds the state of one fog shader as plain lookup tables, one per value type, which setters
 * overwrite and getters read without ever failing on an unset name. Nothing here is checked
 * against the shader, so a misspelt name is simply stored.
 */
using System.Numerics;
using Marrowgate.Engine.Rendering;

namespace FOW;

/// <summary>
/// What a fog shader is drawn with: the shader's name, its enabled keywords and its named properties and buffers.
/// The game sets them; the renderer reads them when it draws.
/// </summary>
public sealed class FogMaterial
{
    /// <summary>
    /// A set, so enabling a keyword twice equals enabling it once, and one disable removes it.
    /// </summary>
    readonly HashSet<string> keywords = new();
    /// <summary>
    /// Each type has its own table: after SetInt on a name, GetFloat of that name still returns 0.
    /// </summary>
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Matrix4x4> matrices = new();
    readonly Dictionary<string, object?> textures = new();
    readonly Dictionary<string, FogBuffer> buffers = new();

    public FogMaterial(string shaderName) { ShaderName = shaderName; }

    public string ShaderName { get; set; }
    /// <summary>
    /// A live view, not a snapshot: it changes with later enables and disables.
    /// </summary>
    public IReadOnlyCollection<string> Keywords => keywords;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetInt(string name, int value) => ints[name] = value;
    public int GetInt(string name) => ints.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;
    /// <summary>
    /// Unset matrices read as identity, because the type's default is all zeros and would collapse
    /// whatever it transforms.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => matrices.GetValueOrDefault(name, Matrix4x4.Identity);
    /// <summary>
    /// Setting null keeps the name, so HasProperty stays true.
    /// </summary>
    public void SetTexture(string name, object? value) => textures[name] = value;
    public object? GetTexture(string name) => textures.GetValueOrDefault(name);
    /// <summary>
    /// Stores the reference, so later writes to the buffer show without setting it again.
    /// </summary>
    public void SetBuffer(string name, FogBuffer value) => buffers[name] = value;
    public FogBuffer? GetBuffer(string name) => buffers.GetValueOrDefault(name);
    public bool HasProperty(string name) =>
        ints.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name)
        || matrices.ContainsKey(name) || textures.ContainsKey(name) || buffers.ContainsKey(name);
}
