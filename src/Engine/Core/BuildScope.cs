namespace Engine.Core;

/// <summary>Ends a <see cref="World.Build"/> block.</summary>
public readonly struct BuildScope(World world) : IDisposable
{
    public void Dispose() => world?.Lifecycle.EndBuild();
}
