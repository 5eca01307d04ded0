namespace CrowdBattle.MatchRunner;

/// <summary>What one match came to, with what happened in the battle.</summary>
public sealed record MatchResult(
    string Result,
    int Place,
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
    float KillerWeight);
