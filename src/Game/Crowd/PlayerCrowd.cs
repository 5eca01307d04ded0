namespace CrowdBattle.Game.Crowd;

/// <summary>The component of the player crowd's object; everything it does is the crowd's.</summary>
public sealed class PlayerCrowd : Crowd
{
}
