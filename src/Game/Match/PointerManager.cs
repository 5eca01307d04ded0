using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;
using Plane = Engine.Physics.Plane;

namespace CrowdBattle.Game.Match;

/// <summary>
/// Keeps one off-screen pointer for every registered enemy crowd marker, and every frame puts the pointers of the
/// five enemy crowds nearest the player on the screen edge where the line of sight to them leaves the view.
/// </summary>
public sealed class PointerManager : Behaviour
{
    /// <summary>At most this many pointers are placed; the others pop out.</summary>
    public const int PlacedPointers = 5;

    /// <summary>Side planes of the view (left, right, bottom, top) that a line of sight can leave through.</summary>
    private const int SidePlanes = 4;

    /// <summary>The manager of the running scene; a manager counts only while it still exists.</summary>
    public static PointerManager? Instance;

    public PointerIcon? _pointerTemplate;

    /// <summary>One off-screen pointer per registered marker.</summary>
    public Dictionary<EnemyPointer, PointerIcon> _dictionary = [];

    public Transform? _playerTransform;

    public Camera? _camera;

    // Scratch of the pass, kept so that a frame allocates nothing.
    private readonly Plane[] _planes = new Plane[6];

    private readonly List<GameCrowd> _enemies = [];

    private readonly List<float> _distances = [];

    private bool _warnedNoCamera;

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
        Singletons.Watch(World);
    }

    protected override void LateUpdate()
    {
        if (!_camera.Exists())
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                World.Log.Warning($"Pointer manager '{Name}' has no camera: off-screen pointers stay where they are.");
            }

            return;
        }

        if (!_playerTransform.Exists() || GameController.instance is not { } controller)
        {
            return;
        }

        _camera.CalculateFrustumPlanes(_planes);

        var origin = _playerTransform.Position;
        // A line-of-sight origin that outlives the player crowd orders the enemies by their distance from itself.
        var player = GameCrowd.player;
        var reference = player.Exists() ? player.Transform.Position : origin;
        OrderEnemies(controller.crowds, player, reference);
        for (var j = 0; j < _enemies.Count; j++)
        {
            var crowd = _enemies[j];
            var pointer = PointerOf(crowd.enemyPointer);
            if (j >= PlacedPointers)
            {
                pointer?.Hide();
                continue;
            }

            // A switched-off pointer is left where it is.
            if (pointer is null || !crowd.enemyPointer.Exists() || !pointer.SceneObject.ActiveSelf)
            {
                continue;
            }

            var d = crowd.enemyPointer.Transform.Position - origin;
            var length = d.Length();
            var ray = new Ray(origin, d);
            var best = float.PositiveInfinity;
            var plane = 0;
            for (var i = 0; i < SidePlanes; i++)
            {
                // Strictly nearer only: of two planes crossed at one distance the lower index wins.
                if (_planes[i].Raycast(ray, out var s) && s < best)
                {
                    best = s;
                    plane = i;
                }
            }

            var dist = float.IsPositiveInfinity(best) ? length : Math.Clamp(best, 0f, length);
            var screen = _camera.WorldToScreenPoint(origin + (ray.Direction * dist));
            var rotation = GetIconRotation(plane);
            if (length > dist)
            {
                pointer.Show();
            }
            else
            {
                pointer.Hide();
            }

            pointer.SetIconPosition(screen, rotation);
        }

        _enemies.Clear();
    }

    /// <summary>The pointer's turn for the edge it stands on: about the axis into the screen, counter-clockwise on screen.</summary>
    public static Quaternion GetIconRotation(int planeIndex) => planeIndex switch
    {
        0 => Rotations.Euler(0f, 0f, 90f),
        1 => Rotations.Euler(0f, 0f, -90f),
        2 => Rotations.Euler(0f, 0f, 180f),
        3 => Quaternion.Identity,
        _ => Quaternion.Identity,
    };

    /// <summary>The match's crowds without the player crowd, nearest to the reference point first; equal distances keep their order.</summary>
    private void OrderEnemies(List<GameCrowd> crowds, GameCrowd? player, Vector3 reference)
    {
        _enemies.Clear();
        _distances.Clear();
        foreach (var crowd in crowds)
        {
            if (crowd == player || !crowd.Exists())
            {
                continue;
            }

            // An insertion sort: stable, and the list is short (the spawner keeps it to ten crowds).
            var distance = Vector3.Distance(crowd.Transform.Position, reference);
            var at = _enemies.Count;
            while (at > 0 && _distances[at - 1] > distance)
            {
                at--;
            }

            _enemies.Insert(at, crowd);
            _distances.Insert(at, distance);
        }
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
