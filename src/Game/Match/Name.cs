using CrowdBattle.Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>A leaderboard row or the player crowd's own name label.</summary>
public sealed class Name : Behaviour
{
}
