/*
 * Keeps shader sources and turns them into backend programs when first needed. GetHandle compiles
 * every pass for the backend it is given and keeps the handles until a different backend asks;
 * GetLocation builds on it and caches parameter locations per pass. The static members hold the
 * shaders registered by name and the global values, which Material.Apply sends before a material's
 * own.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Rondu.Platform.Rendering;

/// <summary>
/// A named GLSL program with one or more passes (fragment sources; an optional shared vertex source).
/// Compiled lazily in whichever backend uses it. Shaders are found by name, like "Rondu/ImageBlur".
/// Global parameters (<see cref="SetGlobalVector"/>) reach every shader that declares them.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> Library = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);

    private readonly string[] _fragments;
    private IRenderBackend? _compiledIn;
    private ShaderHandle[] _handles = [];
    private Dictionary<string, int>[] _locations = [];

    public Shader(string name, string? vertexSource, params string[] fragmentPasses)
    {
        // Requiring a pass keeps the clamps below valid, since an empty array would give them an
        // upper bound of -1.
        if (fragmentPasses.Length == 0) throw new ArgumentException("A shader needs at least one pass.", nameof(fragmentPasses));
        Name = name;
        VertexSource = vertexSource;
        _fragments = fragmentPasses;
    }

    public string Name { get; }
    public string? VertexSource { get; }
    public int PassCount => _fragments.Length;
    public string GetFragmentSource(int pass) => _fragments[pass];

    /// <summary>
    /// Registering a second shader under the same name replaces the first.
    /// </summary>
    public static void Register(Shader shader) => Library[shader.Name] = shader;

    /// <summary>The shader registered under this name, or null.</summary>
    public static Shader? Find(string name) => Library.TryGetValue(name, out var s) ? s : null;

    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[name] = value;

    public static void SetGlobalFloat(string name, float value) => GlobalFloats[name] = value;

    internal ShaderHandle GetHandle(IRenderBackend backend, int pass)
    {
        if (!ReferenceEquals(_compiledIn, backend))
        {
            _handles = new ShaderHandle[_fragments.Length];
            _locations = new Dictionary<string, int>[_fragments.Length];
            for (var i = 0; i < _fragments.Length; i++)
            {
                _handles[i] = backend.CreateShader(VertexSource, _fragments[i]);
                _locations[i] = new Dictionary<string, int>(StringComparer.Ordinal);
            }
            // Set after the loop, so if a pass fails to compile with an exception, the next call
            // starts again instead of using half-filled arrays.
            _compiledIn = backend;
        }
        // Out-of-range passes go to the nearest one: with three passes, 5 gives pass 2 and -1
        // gives pass 0.
        return _handles[Math.Clamp(pass, 0, _handles.Length - 1)];
    }

    internal int GetLocation(IRenderBackend backend, int pass, string parameter)
    {
        // Must come before _locations is read, because this call creates the caches for the
        // current backend.
        var handle = GetHandle(backend, pass);
        var cache = _locations[Math.Clamp(pass, 0, _locations.Length - 1)];
        if (!cache.TryGetValue(parameter, out var loc))
        {
            loc = backend.GetShaderParameter(handle, parameter);
            // Negative results are cached too, so a parameter the pass lacks is looked up just
            // once per backend.
            cache[parameter] = loc;
        }
        return loc;
    }

    public override string ToString() => Name;
}
