using Engine.Rendering;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

public sealed partial class Unit
{
    /// <summary>Tints the unit for <paramref name="crowdM"/>: an enemy crowd's identity material, else the player material.</summary>
    public void SetMaterials(Crowd crowdM)
    {
        var material = crowdM.crowdType == CrowdType.Enemy
            ? crowdM.info.colorInfo?.material
            : GameController.instance?.playerMaterial;
        // An identity without a material (an empty colour table) keeps the units' own look.
        if (material is null)
        {
            return;
        }

        foreach (var renderer in meshes)
        {
            if (renderer is not null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    internal void SetAnimatorTrigger(string name) => animator?.SetTrigger(name);

    internal void ResetAnimatorTrigger(string name) => animator?.ResetTrigger(name);
}
