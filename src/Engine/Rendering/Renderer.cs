using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Something the window draws for its object: shown while its object is active and it is enabled.
/// It draws with shared materials; <see cref="Material"/> gives it a copy of its own on first use,
/// so changing that copy touches no other renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    [DesignerData]
    private Material?[] _materials = [null];

    // The renderer's own copy; a copied renderer makes its own on first use rather than sharing this one.
    private Material? _instance;

    // The registry's marks: to be shown, in its list, waiting among its additions.
    internal bool RegistryShown;
    internal bool RegistryListed;
    internal bool RegistryQueued;

    /// <summary>Drawn this frame: enabled and on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The first material, shared with whatever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>
    /// The renderer's own material: on first use a copy of the shared one replaces it on this renderer only.
    /// Assigning one makes it the renderer's own without copying. Null while it has no material at all.
    /// </summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null)
            {
                return null;
            }

            if (!ReferenceEquals(shared, _instance))
            {
                _instance = new Material(shared) { Name = shared.Name + " (Instance)" };
                SharedMaterial = _instance;
            }

            return _instance;
        }

        set
        {
            SharedMaterial = value;
            _instance = value;
        }
    }

    /// <summary>Whether the renderer holds a copy of its own (made by <see cref="Material"/>).</summary>
    public bool HasOwnMaterial => _instance is not null && ReferenceEquals(SharedMaterial, _instance);

    /// <summary>Every material, one per part of the mesh; setting copies the array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? [] : (Material?[])value.Clone();
    }

    public int MaterialCount => _materials.Length;

    protected sealed override void OnEnable() => RendererRegistry.Of(World).Add(this);

    protected sealed override void OnDisable() => RendererRegistry.Of(World).Remove(this);
}
