using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>Hides chosen renderers and objects while its own object stands in fog, asking the fog manager every 0.1 s.</summary>
public sealed class FogHideComponent : Behaviour
{
    private const float CheckInterval = 0.1f;

    public Renderer?[] m_RenderersToHide = [];

    public SceneObject?[] m_ObjectsToHide = [];

    protected override void Start() => InvokeRepeating(nameof(CheckIfInFog), CheckInterval, CheckInterval);

    // The check timer's target; both arrays are set at every tick, changed or not.
    internal void CheckIfInFog()
    {
        var manager = FogOfWarManager.INSTANCE;
        if (!manager.Exists())
        {
            return;
        }

        var shown = !manager.IsPositionInFog(Transform.Position);
        foreach (var renderer in m_RenderersToHide)
        {
            if (renderer.Exists())
            {
                renderer.Enabled = shown;
            }
        }

        foreach (var obj in m_ObjectsToHide)
        {
            if (obj.Exists())
            {
                obj.SetActive(shown);
            }
        }
    }
}
