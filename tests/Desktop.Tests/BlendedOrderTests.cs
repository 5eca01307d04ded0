/*
 * Checks that the renderer's sort puts the largest squared distance first and allocates no managed
 * memory while doing so.
 */
using System.Numerics;

namespace CrowdBattle.Desktop.Tests;

public sealed class BlendedOrderTests
{
    [Fact]
    public void See_through_meshes_sort_far_to_near_without_allocating()
    {
        // Every crowd's zone ring is see-through, so this sort runs each frame of a match.
        float[] distances = [4f, 90f, 1f, 25f, 64f, 9f, 49f, 16f, 81f, 36f];
        var items = new SceneRenderer.Blended[distances.Length];
        void Fill()
        {
            for (var i = 0; i < items.Length; i++)
            {
                items[i] = new SceneRenderer.Blended(Meshes.Box, Matrix4x4.Identity, Matrix4x4.Identity, Engine.Core.Color.White, null!, true, distances[i], Vector2.One);
            }
        }

        Fill();
        SceneRenderer.SortFarToNear(items);
        Assert.Equal([90f, 81f, 64f, 49f, 36f, 25f, 16f, 9f, 4f, 1f], Array.ConvertAll(items, b => b.DistanceSquared));

        // The sort works in place, so the mixed order has to be restored before measuring. The
        // checked sort above has already run the code once, which keeps one-time start-up
        // allocations out of the count; the counter covers this thread alone.
        Fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        SceneRenderer.SortFarToNear(items);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
