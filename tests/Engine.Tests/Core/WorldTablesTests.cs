using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class WorldTablesTests
{
    [Fact]
    public void Worlds_side_by_side_share_no_layer_names_shaders_or_drawing_state()
    {
        var a = new World();
        var b = new World();
        a.Layers.Define(8, "crowd");
        var invert = a.Shaders.Register("Test/Invert", null);
        var target = new RenderTexture(2, 2);
        target.Create();
        a.Graphics.SetRenderTarget(target);
        var lent = a.Graphics.GetTemporary(4, 4);

        Assert.Equal(8, a.Layers.NameToLayer("crowd"));
        Assert.Equal(-1, b.Layers.NameToLayer("crowd"));
        Assert.Equal(0, b.Layers.GetMask("crowd"));
        Assert.Same(invert, a.Shaders.Find("Test/Invert"));
        Assert.Null(b.Shaders.Find("Test/Invert"));
        // The engine's own shaders are in every world's table.
        Assert.NotNull(b.Shaders.Find(Shader.Blur)!.Program);
        Assert.Null(b.Graphics.ActiveRenderTexture);

        // A texture lent by one world's pool is not the other's to take back.
        b.Graphics.ReleaseTemporary(lent);
        Assert.Equal(1, a.Graphics.TemporaryPool.LentCount);
        Assert.Equal(0, b.Graphics.TemporaryPool.CreatedCount);
    }
}
