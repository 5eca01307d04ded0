namespace CrowdBattle.MatchRunner;

/// <summary>
/// What one match came to, with what happened in the battle. <see cref="Place"/> counts from 1 as the end screen
/// does, and is null for a player crowd destroyed before its screen came; <see cref="WeightAtEnd"/> is the player
/// crowd's weight when the timer ran out, 0 when it was gone by then.
/// </summary>
public sealed record MatchResult(
    string Result,
    int? Place,
    bool Destroyed,
    string Reward,
    int Spawned,
    int Frames,
    double SimulatedFps,
    int Errors,
    int Absorptions,
    int FreeUnitsTaken,
    int Fights,
    int PadsPickedUp,
    int StrikesLaunched,
    float WeightCut,
    float DestroyedAt,
    float WeightAtDeath,
    float KillerWeight,
    float WeightAtEnd);
