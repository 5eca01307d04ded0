namespace Engine.Core;

/// <summary>The engine's calls on a behaviour, as the life cycle makes them.</summary>
internal enum CallKind
{
    Awake,
    Enable,
    Start,
    Update,
    LateUpdate,
    Disable,
    Destroy,
}
