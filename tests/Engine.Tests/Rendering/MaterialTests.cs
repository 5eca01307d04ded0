/*
 * Checks how a renderer moves between a shared material and one of its own, and how materials copy
 * their values and find their shaders. Reading a renderer's Material makes its own copy on first
 * use, and from then on SharedMaterial returns that copy as well; assigning SharedMaterial ends
 * it. The order of reads and assignments is therefore part of what the tests check.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    private readonly ShaderTable _shaders = new();

    /// <summary>
    /// Both renderers start with the same blue material and no copy of their own, so a later change
    /// of colour shows which material was touched.
    /// </summary>
    private (World World, MeshRenderer A, MeshRenderer B, Material Shared) TwoRenderersSharingOneMaterial()
    {
        var world = new World();
        var shared = new Material(_shaders.Find(Shader.Standard)!, "zone") { Color = Color.Blue };
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        return (world, a, b, shared);
    }

    [Fact]
    public void A_renderers_own_material_is_made_once_and_changing_it_leaves_the_shared_one_alone()
    {
        var (_, a, b, shared) = TwoRenderersSharingOneMaterial();

        // This read is what makes the copy; the asserts below rely on later reads returning the
        // same object.
        var own = a.Material!;
        own.SetColor("_Color", Color.Red);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasOwnMaterial);
        Assert.Equal(Color.Red, own.Color);
    }

    [Fact]
    public void A_copy_of_a_renderer_with_its_own_material_makes_another_own_material()
    {
        var (world, a, _, _) = TwoRenderersSharingOneMaterial();
        var own = a.Material!;

        // The source renderer already has its own material here. The copied renderer must not
        // share it, so turning the copy green has to leave the first one at the blue it took from
        // the shared material.
        var copy = world.Instantiate(a, null);
        var copyOwn = copy.Material!;

        Assert.NotSame(own, copyOwn);
        copyOwn.Color = Color.Green;
        Assert.Equal(Color.Blue, own.Color);
    }

    [Fact]
    public void Setting_a_new_shared_material_ends_the_old_instance()
    {
        var (_, a, _, _) = TwoRenderersSharingOneMaterial();
        var first = a.Material!;
        var other = new Material(_shaders.Find(Shader.Unlit)!);

        a.SharedMaterial = other;

        Assert.False(a.HasOwnMaterial);
        // Reading Material again makes a new copy, this time of other, which is why it carries the
        // Unlit shader.
        var second = a.Material!;
        Assert.NotSame(first, second);
        Assert.NotSame(other, second);
        Assert.Equal(Shader.Unlit, second.Shader.Name);
    }

    [Fact]
    public void Named_colours_and_textures_alias_the_main_ones_and_copy_with_the_material()
    {
        var m = new Material(_shaders.Find(Shader.Standard)!);
        var tex = new Texture2D(2, 2);
        Assert.Equal(System.Numerics.Vector2.One, m.MainTextureScale);
        m.SetColor("_Color", Color.Red);
        m.SetColor("_EmissionColor", Color.Green);
        m.SetTexture("_MainTex", tex);
        m.MainTextureScale = new System.Numerics.Vector2(40f, 20f);

        var copy = new Material(m);
        // Changed after the copy was made, so the copy must still hold green.
        m.SetColor("_EmissionColor", Color.Blue);

        Assert.Equal(Color.Red, m.Color);
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(Color.Green, copy.GetColor("_EmissionColor"));
        Assert.Equal(Color.Red, copy.GetColor("_Color"));
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(new System.Numerics.Vector2(40f, 20f), copy.MainTextureScale);
        Assert.False(copy.HasColor("_Missing"));
    }

    [Fact]
    public void A_renderers_material_list_is_copied_in_and_its_first_entry_is_the_shared_material()
    {
        var (_, a, _, shared) = TwoRenderersSharingOneMaterial();
        var rain = new Material(_shaders.Find(Shader.Standard)!, "rain");
        var list = new[] { rain, shared };

        a.SharedMaterials = list;
        // Changes the caller's array after it was assigned. The renderer must still show rain
        // first, which proves that it keeps its own list.
        list[0] = shared;

        Assert.Same(rain, a.SharedMaterial);
        Assert.Equal(2, a.MaterialCount);
        Assert.Same(shared, a.SharedMaterials[1]);
    }

    [Fact]
    public void A_renderer_without_a_material_has_no_instance()
    {
        var world = new World();
        var r = world.CreateObject("r").AddComponent<MeshRenderer>();
        Assert.Null(r.Material);
        Assert.False(r.HasOwnMaterial);
    }

    [Fact]
    public void Shaders_are_found_by_name_and_unknown_names_find_nothing()
    {
        Assert.NotNull(_shaders.Find("Blur"));
        Assert.NotNull(_shaders.Find("Blur")!.Program);
        Assert.Null(_shaders.Find("No Such Shader"));
        // Transparent isn't set by the test, so the value comes from the shader the material was
        // made with.
        Assert.True(new Material(_shaders.Find(Shader.Particles)!).Transparent);
        Assert.False(new Material(_shaders.Find(Shader.Standard)!).Transparent);
    }
}
