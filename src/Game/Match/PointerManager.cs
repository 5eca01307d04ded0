using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Game.Match;

/// <summary>Keeps one off-screen pointer for every registered enemy crowd marker.</summary>
public sealed partial class PointerManager : Behaviour
{
    /// <summary>The manager of the running scene; a manager counts only while it still exists.</summary>
    public static PointerManager? Instance;

    public PointerIcon? _pointerTemplate;

    /// <summary>One off-screen pointer per registered marker.</summary>
    [NotCopied]
    public Dictionary<EnemyPointer, PointerIcon> _dictionary = [];

    public Transform? _playerTransform;

    public Camera? _camera;

    protected override void Awake()
    {
        if (Instance.Exists() && Instance != this)
        {
            // A second manager steps aside; its object stays.
            Enabled = false;
            World.Destroy(this);
            return;
        }

        Instance = this;
    }

    /// <summary>Makes a pointer for the marker under the manager's object.</summary>
    public void AddToList(EnemyPointer enemyPointer)
    {
        if (_dictionary.ContainsKey(enemyPointer))
        {
            World.Log.Warning($"Pointer marker '{enemyPointer.Name}' is already registered.");
            return;
        }

        if (!_pointerTemplate.Exists())
        {
            World.Log.Error("The pointer manager has no pointer template.");
            return;
        }

        _dictionary.Add(enemyPointer, World.Instantiate(_pointerTemplate, Transform));
    }

    /// <summary>Drops the marker's pointer and destroys its object.</summary>
    public void RemoveFromList(EnemyPointer enemyPointer)
    {
        if (_dictionary.Remove(enemyPointer, out var icon) && icon.Exists())
        {
            World.Destroy(icon.SceneObject);
        }
    }

    /// <summary>Switches the marker's pointer object on or off, if it still exists.</summary>
    public void SwitchActive(EnemyPointer enemyPointer, bool active)
    {
        if (_dictionary.TryGetValue(enemyPointer, out var icon) && icon.Exists())
        {
            icon.SceneObject.SetActive(active);
        }
    }

    /// <summary>Colours the image of the marker's pointer.</summary>
    public void ChangeColorMark(EnemyPointer enemyPointer, Color color)
    {
        if (_dictionary.TryGetValue(enemyPointer, out var icon) && icon.Exists())
        {
            icon.SetImageColor(color);
        }
    }

    /// <summary>The pointer registered for the marker, or null.</summary>
    public PointerIcon? PointerOf(EnemyPointer? enemyPointer) =>
        enemyPointer is not null && _dictionary.TryGetValue(enemyPointer, out var icon) && icon.Exists() ? icon : null;
}
