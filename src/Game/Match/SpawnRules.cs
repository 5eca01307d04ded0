namespace CrowdBattle.Game.Match;

/// <summary>The enemy spawner's arithmetic: when the arena counts as full, and how heavy a new enemy crowd starts.</summary>
public static class SpawnRules
{
    public const int MaxUnits = 250;
    public const int MaxCrowds = 9;
    public const float WeakFactor = 0.5f;
    public const float StrongFactor = 1.1f;

    /// <summary>A batch waits while the listed crowds hold 250 units or more, or while more than 9 of them exist.</summary>
    public static bool IsFull(int units, int crowds) => units >= MaxUnits || crowds > MaxCrowds;

    /// <summary>The factor of a 0-or-1 draw: 0 gives 0.5, 1 gives 1.1.</summary>
    public static float StrengthFactor(int draw) => draw == 0 ? WeakFactor : StrongFactor;

    /// <summary>The player crowd's weight times the factor, in 32-bit float, rounded up: 7 gives 4 or 8, 10 gives 5 or 11.</summary>
    public static float EnemyWeight(float playerWeight, float factor)
    {
        float product = playerWeight * factor;
        return MathF.Ceiling(product);
    }
}
