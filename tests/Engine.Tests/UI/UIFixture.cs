/*
 * Builds a host whose world holds one canvas, so UI tests can place images and check which pointer
 * events reach them. Element puts an image and a PointerRecorder on one object; a test then drives
 * Pointer and compares the recorder's Events list with what it expects. The world and the canvas
 * belong to the one Host, which is what Dispose releases.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Testing;

namespace Engine.Tests.UI;

/// <summary>A host with one canvas, and helpers to place elements on it.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture()
    {
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Initialised before the constructor body runs, which already needs World to create the
    /// canvas.
    /// </summary>
    public Host Host { get; } = new();

    public World World => Host.World;

    public PointerInjector Pointer => Host.Pointer;

    public Canvas Canvas { get; }

    public UIEventSystem Events => UIEventSystem.Of(World);

    /// <summary>An image centred at <paramref name="center"/> with a recorder of its pointer events.</summary>
    public PointerRecorder Element(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        obj.Transform.Position = new Vector3(center, 0f);
        var image = obj.AddComponent<Image>();
        image.Size = size;
        return obj.AddComponent<PointerRecorder>();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets as "kind x,y".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public readonly List<string> Events = [];

    public Image Image => GetComponent<Image>()!;

    public void OnPointerDown(PointerEventData eventData) => Record("down", eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => Record("begin", eventData.Position);

    public void OnDrag(PointerEventData eventData) => Record("drag", eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => Record("end", eventData.Position);

    public void OnPointerClick(PointerEventData eventData) => Record("click", eventData.Position);

    /// <summary>
    /// One list for all kinds keeps the order between them: a press at (10, 20) and then a click
    /// there read "down 10,20", "click 10,20".
    /// </summary>
    private void Record(string kind, Vector2 p) => Events.Add($"{kind} {p.X},{p.Y}");
}
