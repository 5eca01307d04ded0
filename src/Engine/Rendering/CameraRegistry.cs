using Engine.Core;

namespace Engine.Rendering;

/// <summary>The world's enabled cameras, in the order they were switched on.</summary>
internal sealed class CameraRegistry : WorldSystem
{
    public List<Camera> Cameras { get; } = [];
}
