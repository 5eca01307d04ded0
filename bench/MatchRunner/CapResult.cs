namespace CrowdBattle.MatchRunner;

/// <summary>A stretch of battle played from the fullness cap: what it started with, how fast it ran, what it came to.</summary>
public sealed record CapResult(int Crowds, int Units, int Frames, double SimulatedFps, int CrowdsAtEnd, int UnitsAtEnd, int Fights, int Absorptions);
