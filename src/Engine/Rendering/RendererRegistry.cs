using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The world's renderers that are drawn (enabled, on active objects), in the order their components were made, so that
/// a window draws what is shown without searching every object each frame.
/// </summary>
public sealed class RendererRegistry : WorldSystem
{
    private readonly List<Renderer> _shown = [];

    // Switched on and not yet in the list. Switching only marks a renderer and the list is put right once, when it is
    // next read or at the end of the frame, so that a pool switching hundreds of copies does not shift it each time.
    private readonly List<Renderer> _added = [];
    private readonly Comparison<Renderer> _bySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);
    private bool _changed;

    /// <summary>The registry of <paramref name="world"/>.</summary>
    public static RendererRegistry Of(World world) => world.Renderers;

    /// <summary>The shown renderers, oldest first; valid until a renderer is next switched on or off.</summary>
    public ReadOnlySpan<Renderer> Shown
    {
        get
        {
            Settle();
            return CollectionsMarshal.AsSpan(_shown);
        }
    }

    internal void Add(Renderer renderer)
    {
        renderer.RegistryShown = true;
        _changed = true;
        if (!renderer.RegistryListed && !renderer.RegistryQueued)
        {
            renderer.RegistryQueued = true;
            _added.Add(renderer);
        }
    }

    internal void Remove(Renderer renderer)
    {
        if (renderer.RegistryShown)
        {
            renderer.RegistryShown = false;
            _changed = true;
        }
    }

    // Settled every frame, so the lists hold no renderer long after it is gone even when nothing reads them.
    protected internal override void EndOfFrame() => Settle();

    private void Settle()
    {
        if (!_changed)
        {
            return;
        }

        _changed = false;
        // Most of the list stays where it is: only what follows the first renderer dropped is moved.
        var shown = CollectionsMarshal.AsSpan(_shown);
        var kept = 0;
        for (var i = 0; i < shown.Length; i++)
        {
            var r = shown[i];
            if (r.RegistryShown)
            {
                if (kept != i)
                {
                    shown[kept] = r;
                }

                kept++;
            }
            else
            {
                r.RegistryListed = false;
            }
        }

        _shown.RemoveRange(kept, _shown.Count - kept);

        var added = 0;
        for (var i = 0; i < _added.Count; i++)
        {
            var r = _added[i];
            r.RegistryQueued = false;
            if (r.RegistryShown)
            {
                r.RegistryListed = true;
                _added[added++] = r;
            }
        }

        _added.RemoveRange(added, _added.Count - added);
        if (added > 0)
        {
            Merge();
        }

        _added.Clear();
    }

    // Puts the additions in their places by creation order: usually all newer than the list, so an append.
    private void Merge()
    {
        _added.Sort(_bySequence);
        var added = CollectionsMarshal.AsSpan(_added);
        var m = _shown.Count;
        if (m == 0 || _shown[m - 1].Sequence < added[0].Sequence)
        {
            _shown.AddRange(_added);
            return;
        }

        CollectionsMarshal.SetCount(_shown, m + added.Length);
        var shown = CollectionsMarshal.AsSpan(_shown);
        int i = m - 1, j = added.Length - 1, w = shown.Length - 1;
        while (j >= 0)
        {
            shown[w--] = i >= 0 && shown[i].Sequence > added[j].Sequence ? shown[i--] : added[j--];
        }
    }
}
