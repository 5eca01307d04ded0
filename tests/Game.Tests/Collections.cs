namespace CrowdBattle.Game.Tests;

/// <summary>
/// The match's singletons (the controller, the camera rig, the player crowd, the joystick, the leaderboard, the
/// pointer manager, the identity picker) are static fields, as the game defines them, so the tests whose scenes set
/// or read them run one at a time; every other test runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MatchSingletons
{
    public const string Name = "Match singletons";
}

/// <summary>The fog's vision handler and manager are static as well: the tests that reach them run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class FogSingletons
{
    public const string Name = "Fog singletons";
}
