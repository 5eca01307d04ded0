namespace Engine.Rendering;

/// <summary>The shaders a world knows by name: the engine's own, and those registered with the world.</summary>
public sealed class ShaderTable
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    public ShaderTable()
    {
        foreach (var shader in Shader.BuiltIn)
        {
            _shaders[shader.Name] = shader;
        }
    }

    /// <summary>The shader of that name, or null when none is known.</summary>
    public Shader? Find(string name) => _shaders.GetValueOrDefault(name);

    /// <summary>Registers (or replaces) a shader under <paramref name="name"/>.</summary>
    public Shader Register(string name, BlitProgram? program, int renderQueue = 2000)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = new Shader(name, program, renderQueue);
        _shaders[name] = shader;
        return shader;
    }
}
