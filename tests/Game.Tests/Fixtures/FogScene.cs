using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Kernels;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A headless world for the fog manager and its components, on the real kernels. Starts and ends with no vision
/// source and no manager registered, since both registries outlive a world.
/// </summary>
public sealed class FogScene : IDisposable
{
    public FogScene()
    {
        VisionHandler.INSTANCE.Dispose();
    }

    public Host Host { get; } = new();

    public World World => Host.World;

    /// <summary>A manager with the real shaders, configured before its creation step runs.</summary>
    public FogOfWarManager Manager(Action<FogOfWarManager>? configure = null, Vector3 position = default) =>
        Host.Build(w =>
        {
            var o = w.CreateObject("Fog");
            o.Transform.Position = position;
            var m = o.AddComponent<FogOfWarManager>();
            m.m_ShaderReferencesObject = FogShaders.CreateReferences();
            configure?.Invoke(m);
            return m;
        });

    /// <summary>A small manager at the origin: a 16 × 16 map of 1-unit cells, cell (0, 0) at (−8, −8).</summary>
    public FogOfWarManager SmallManager(Action<FogOfWarManager>? configure = null) => Manager(m =>
    {
        m.m_MapWidth = 16;
        m.m_MapHeight = 16;
        m.m_Resolution = 16;
        m.m_LogWarnings = false;
        configure?.Invoke(m);
    });

    /// <summary>A box wall from (x0, z0) to (x1, z1), 2 high, turned about y by <paramref name="yaw"/> degrees.</summary>
    public BoxCollider Wall(float x0, float z0, float x1, float z1, float yaw = 0f, bool blocker = false, bool follow = false) =>
        Host.Build(w =>
        {
            var o = w.CreateObject("Wall");
            o.Transform.Position = new Vector3((x0 + x1) / 2f, 1f, (z0 + z1) / 2f);
            o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(x1 - x0, 2f, z1 - z0);
            if (blocker)
            {
                var b = o.AddComponent<VisionBlockComponent>();
                b.m_UpdateOnTransform = follow;
            }

            return box;
        });

    /// <summary>A vision source of that range at a place.</summary>
    public SceneObject Source(Vector3 position, float range) => Host.Build(w =>
    {
        var o = w.CreateObject("Eye");
        o.Transform.Position = position;
        o.AddComponent<VisionComponent>().m_VisionRange = range;
        return o;
    });

    /// <summary>The blocked cells of the manager's blocking mask, as the vision stage reads it.</summary>
    public static List<Vector2Int> Blocked(FogOfWarManager m)
    {
        var cells = new List<Vector2Int>();
        var mask = m.m_VisionBlockingRenderTexture!;
        for (var x = 0; x < mask.Width; x++)
        {
            for (var y = 0; y < mask.Height; y++)
            {
                if (mask.GetPixel(x, y).R > 0.5f)
                {
                    cells.Add(new Vector2Int(x, y));
                }
            }
        }

        return cells;
    }

    /// <summary>The cells from (x0, y0) to (x1, y1), both inclusive, in the order the mask is read.</summary>
    public static List<Vector2Int> Cells(int x0, int y0, int x1, int y1)
    {
        var cells = new List<Vector2Int>();
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                cells.Add(new Vector2Int(x, y));
            }
        }

        return cells;
    }

    public void Dispose()
    {
        VisionHandler.INSTANCE.Dispose();
        Host.Dispose();
    }
}
