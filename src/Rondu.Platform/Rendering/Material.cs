/*
 * Holds parameter values by name and sends them to a shader just before a draw. Setters merely
 * store values; Apply asks the Shader for the pass's handle, then looks up each name's location
 * and passes the value to the backend.
 */
using System.Numerics;

namespace Rondu.Platform.Rendering;

/// <summary>A shader with its named float and vector parameters.</summary>
public sealed class Material(Shader shader)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Shader Shader { get; } = shader;

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>
    /// An unset name reads as 0, the same as one set to 0; HasFloat tells the two apart.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    /// <summary>Compiles if needed and hands every parameter (globals first, then own) to the backend.</summary>
    public ShaderHandle Apply(IRenderBackend backend, int pass)
    {
        var handle = Shader.GetHandle(backend, pass);
        foreach (var (name, value) in Shader.GlobalFloats) SetF(backend, pass, handle, name, value);
        foreach (var (name, value) in Shader.GlobalVectors) SetV(backend, pass, handle, name, value);
        // Own values go after the globals, so a material's value replaces a global of the same
        // name.
        foreach (var (name, value) in _floats) SetF(backend, pass, handle, name, value);
        foreach (var (name, value) in _vectors) SetV(backend, pass, handle, name, value);
        return handle;
    }

    private void SetF(IRenderBackend b, int pass, ShaderHandle h, string name, float v)
    {
        // A negative location means this pass has no such parameter, so a global can be offered to
        // shaders that do not declare it.
        var loc = Shader.GetLocation(b, pass, name);
        if (loc >= 0) b.SetShaderFloat(h, loc, v);
    }

    private void SetV(IRenderBackend b, int pass, ShaderHandle h, string name, Vector4 v)
    {
        var loc = Shader.GetLocation(b, pass, name);
        if (loc >= 0) b.SetShaderVector(h, loc, v);
    }
}
