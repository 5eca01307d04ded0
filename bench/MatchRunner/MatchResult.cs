namespace CrowdBattle.MatchRunner;

/// <summary>What one match came to.</summary>
public sealed record MatchResult(string Result, int Place, bool Destroyed, string Reward, int Spawned, int Frames, double SimulatedFps, int Errors);
