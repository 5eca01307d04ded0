namespace Engine.Core;

/// <summary>Told when a watched transform (or an ancestor) moves after its pose was last read, or its object's layer changes.</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
