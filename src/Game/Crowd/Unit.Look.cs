using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

public sealed partial class Unit
{
    /// <summary>Tints the unit for <paramref name="crowdM"/>: an enemy crowd's identity material, else the player material.</summary>
    public void SetMaterials(Crowd crowdM)
    {
        _ = crowdM;
        _ = GameController.instance;
    }

    internal void SetAnimatorTrigger(string name) => _ = name;

    internal void ResetAnimatorTrigger(string name) => _ = name;
}
