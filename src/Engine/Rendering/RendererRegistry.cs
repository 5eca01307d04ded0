using System.Runtime.InteropServices;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Rendering;

/// <summary>
/// The world's renderers that are drawn (enabled, on active objects), in the order their components were made, so that
/// a window draws what is shown without searching every object each frame.
/// </summary>
public sealed class RendererRegistry : WorldSystem
{
    private readonly List<Renderer> _shown = [];

    /// <summary>The registry of <paramref name="world"/>.</summary>
    public static RendererRegistry Of(World world) => world.Renderers;

    /// <summary>The shown renderers, oldest first; valid until a renderer is next switched on or off.</summary>
    public ReadOnlySpan<Renderer> Shown => CollectionsMarshal.AsSpan(_shown);

    internal void Add(Renderer renderer)
    {
        var at = Find(renderer.Sequence);
        if (at < _shown.Count && _shown[at] == renderer)
        {
            return;
        }

        // Usually the newest renderer, so this is an append; one switched on again goes back to its place.
        _shown.Insert(at, renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var at = Find(renderer.Sequence);
        if (at < _shown.Count && _shown[at] == renderer)
        {
            _shown.RemoveAt(at);
        }
    }

    // The first place whose renderer is not older than the sequence.
    private int Find(long sequence)
    {
        int lo = 0, hi = _shown.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_shown[mid].Sequence < sequence)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
