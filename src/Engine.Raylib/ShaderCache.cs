using System.Text;
using Raylib_cs;

namespace Hearth.Raylib;

// The library's own class, not this namespace.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Compiles each material's fragment shader once. A shader that fails is reported once and drawn with the plain
/// shader from then on, so a typo in content never blanks the screen or floods the log.
/// </summary>
internal sealed unsafe class ShaderCache : IDisposable
{
    internal sealed class Entry
    {
        public Shader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, Entry?> _byName = new(StringComparer.Ordinal);

    public Entry? Get(string name, Runtime rt)
    {
        if (_byName.TryGetValue(name, out var cached)) return cached;
        Entry? made = null;
        var source = rt.Resources.GetShaderSource(name);
        if (source == null) rt.Log.Error($"shader '{name}' is not registered; drawing with the plain shader");
        else
        {
            var shader = Compile(source);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader))
                rt.Log.Error($"shader '{name}' failed to compile; drawing with the plain shader");
            else made = new Entry { Shader = shader };
        }
        _byName[name] = made;
        return made;
    }

    private static Shader Compile(string source)
    {
        // A byte order mark ahead of "#version" makes the GLSL compiler reject the whole file.
        source = source.TrimStart('\uFEFF');
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
    }

    public void SetFloats(Entry e, Material m)
    {
        foreach (var kv in m.Floats)
        {
            if (!e.Locations.TryGetValue(kv.Key, out int loc))
            {
                loc = Raylib.GetShaderLocation(e.Shader, kv.Key);
                e.Locations[kv.Key] = loc;
            }
            if (loc < 0) continue;
            float v = kv.Value;
            Raylib.SetShaderValue(e.Shader, loc, &v, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        foreach (var e in _byName.Values)
            if (e != null) Raylib.UnloadShader(e.Shader);
        _byName.Clear();
    }
}
