using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The overlay's service: keeps the canvases, gives the window its draw list, and routes the primary pointer button
/// to the topmost element under the pointer at the start of every frame (down, begin drag, drag, click, end of drag).
/// </summary>
public sealed class UIEventSystem : WorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _drawList = [];
    private readonly List<Graphic> _scratch = [];
    private readonly PointerEventData _eventData = new();

    private bool _pressActive;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;

    public UIEventSystem(World world)
    {
        _world = world;
    }

    /// <summary>Distance in pixels the pointer must move from its press position before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The world's overlay service.</summary>
    public static UIEventSystem Of(World world) => world.EventSystem;

    /// <summary>
    /// Every enabled graphic on an active object under an enabled canvas, back to front: canvases by sort order,
    /// each in hierarchy order. The list is rebuilt by each call and reused.
    /// </summary>
    public IReadOnlyList<Graphic> BuildDrawList()
    {
        _drawList.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }

            Collect(canvas.Transform);
        }

        return _drawList;
    }

    /// <summary>The topmost graphic under the screen point that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        BuildDrawList();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.RaycastTarget || !g.ContainsScreenPoint(screenPoint))
            {
                continue;
            }

            CanvasGroup.Resolve(g.Transform, out var alpha, out _, out var blocks);
            if (blocks && alpha > 0f)
            {
                return g;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void FrameStart()
    {
        var input = _world.Input;
        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        var held = input.GetMouseButton(0);
        var position = input.PointerPosition;

        // Up and down in one frame: held means the release came first, otherwise it was a tap within the frame.
        if (up && held)
        {
            Release(position);
        }

        if (down)
        {
            Press(position);
        }

        if (_pressActive && held)
        {
            Move(position);
        }

        if (up && !held)
        {
            Release(position);
        }
    }

    protected internal override void SceneUnloaded()
    {
        _canvases.Clear();
        _drawList.Clear();
        _pressActive = false;
        _clickTarget = null;
        _dragTarget = null;
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position)?.SceneObject;
        var e = _eventData;
        e.Position = position;
        e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.Button = PointerButton.Left;
        e.IsDragging = false;
        e.PressedObject = hit;
        _pressActive = true;
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        Send<IPointerDownHandler>(FindHandler<IPointerDownHandler>(hit), static (h, d) => h.OnPointerDown(d));
    }

    private void Move(Vector2 position)
    {
        var e = _eventData;
        e.Delta = position - e.Position;
        e.Position = position;
        if (_dragTarget is null)
        {
            return;
        }

        var threshold = DragThreshold;
        if (!e.IsDragging && Vector2.DistanceSquared(position, e.PressPosition) >= threshold * threshold)
        {
            e.IsDragging = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
        }

        if (e.IsDragging && e.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(Vector2 position)
    {
        if (!_pressActive)
        {
            return;
        }

        var e = _eventData;
        e.Delta = position - e.Position;
        e.Position = position;
        if (!e.IsDragging && _clickTarget is not null)
        {
            var over = FindHandler<IPointerClickHandler>(Raycast(position)?.SceneObject);
            if (over == _clickTarget)
            {
                Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (e.IsDragging && _dragTarget is not null)
        {
            Send<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        }

        _pressActive = false;
        _clickTarget = null;
        _dragTarget = null;
        e.IsDragging = false;
        e.PressedObject = null;
    }

    /// <summary>The object itself or its nearest ancestor with an active, enabled component handling <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? from)
        where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.AllComponents;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (!target.Exists() || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(handler, _eventData);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{typeof(T).Name} of {b} failed: {ex}");
            }
        }
    }

    private void Collect(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        _scratch.Clear();
        obj.GetComponents(_scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i].Enabled)
            {
                _drawList.Add(_scratch[i]);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep their enable order) and allocation-free.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }
}
