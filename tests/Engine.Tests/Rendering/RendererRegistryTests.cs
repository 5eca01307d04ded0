using CrowdBattle.Engine.Animation;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Engine.Tests.Rendering;

public class RendererRegistryTests
{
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
        parent.SetActive(false);
        Assert.Equal(["b"], Shown(world));
        parent.SetActive(true);
        a.Enabled = true;
        Assert.Equal(["a", "b", "c"], Shown(world));

        // Destroyed: gone once the destruction has run.
        world.Destroy(b.SceneObject);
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
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>();
        Assert.Empty(Shown(world));

        var copy = world.Instantiate(template);
        Assert.Equal(["part"], Shown(world));
        copy.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(["hidden"], Shown(world));
    }
}
