namespace Hearth;

/// <summary>A shader by name with named float properties the game animates.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string shader) => Shader = shader;

    /// <summary>Name of a shader registered with the resources ("Shaders/fade").</summary>
    public string Shader { get; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public Material Clone()
    {
        var m = new Material(Shader);
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }
}
