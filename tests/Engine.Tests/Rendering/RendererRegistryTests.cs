/*
 * Checks which renderers a world's registry lists as drawn, and in what order. Each test makes,
 * switches, copies or destroys objects in a World, then reads the registry through the Shown
 * helper and compares names. The order must be that of creation, however often renderers leave and
 * return.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RendererRegistryTests
{
    /// <summary>
    /// Asks for the registry anew on each call and copies the names out, so a result isn't altered
    /// by later switches.
    /// </summary>
    private static string[] Shown(World world)
    {
        var names = new List<string>();
        foreach (var r in RendererRegistry.Of(world).Shown)
        {
            names.Add(r.Name);
        }

        return [.. names];
    }

    [Fact]
    public void Holds_the_drawn_renderers_of_every_kind_in_the_order_they_were_made()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<LineRenderer>();
        var parent = world.CreateObject("parent");
        var c = world.CreateObject("c", parent.Transform).AddComponent<ParticleSystemRenderer>();
        world.CreateObject("no renderer");
        Assert.Equal(["a", "b", "c"], Shown(world));

        // Switched off, by its flag, its object or a parent: it leaves; switched on again, it takes its old place.
        a.Enabled = false;
        // c sits under parent and is itself still active and enabled, so it must drop out through
        // its parent alone.
        parent.SetActive(false);
        Assert.Equal(["b"], Shown(world));
        parent.SetActive(true);
        a.Enabled = true;
        Assert.Equal(["a", "b", "c"], Shown(world));

        // Destroyed: gone once the destruction has run.
        world.Destroy(b.SceneObject);
        // Destroy takes effect during a step, so the list is read after one.
        world.Step(0.02f);
        Assert.Equal(["a", "c"], Shown(world));
        Assert.Same(c, RendererRegistry.Of(world).Shown[1]);
    }

    [Fact]
    public void A_copy_shows_its_renderers_and_a_template_or_an_object_made_inactive_shows_none()
    {
        var world = new World();
        var template = world.CreateTemplate("template");
        world.CreateTemplate("part", template).AddComponent<MeshRenderer>();
        var hidden = world.CreateObject("hidden");
        // Switched off before the renderer is added, so the renderer starts out hidden and must
        // first appear when the object is activated below.
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>();
        Assert.Empty(Shown(world));

        var copy = world.Instantiate(template);
        Assert.Equal(["part"], Shown(world));
        copy.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(["hidden"], Shown(world));
    }

    [Fact]
    public void Many_switches_between_reads_leave_the_drawn_renderers_in_the_order_they_were_made()
    {
        var world = new World();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 40; i++)
        {
            renderers.Add(world.CreateObject($"r{i:D2}").AddComponent<MeshRenderer>());
        }

        // Batches of switches, the same renderer often switched several times in one batch, read between batches and
        // also left unread across a frame's end.
        var random = new Random(3);
        for (var batch = 0; batch < 30; batch++)
        {
            for (var k = 0; k < 25; k++)
            {
                var r = renderers[random.Next(renderers.Count)];
                // About a third of the switches toggle the object and the rest the renderer's
                // flag. A renderer shows only with both on, so the two kinds can overlap.
                if (random.Next(3) == 0)
                {
                    r.SceneObject.SetActive(!r.SceneObject.ActiveSelf);
                }
                else
                {
                    r.Enabled = !r.Enabled;
                }
            }

            // Every third batch, starting with the first, ends a frame before its switches have
            // been read.
            if (batch % 3 == 0)
            {
                world.Step(0.02f);
            }

            var expected = new List<string>();
            // The list was filled in creation order, so filtering it by IsVisible gives the
            // expected names in the expected order.
            foreach (var r in renderers)
            {
                if (r.IsVisible)
                {
                    expected.Add(r.Name);
                }
            }

            Assert.Equal(expected, Shown(world));
        }
    }
}
