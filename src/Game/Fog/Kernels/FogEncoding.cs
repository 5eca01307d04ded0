using System.Numerics;

namespace CrowdBattle.Game.Fog.Kernels;

/// <summary>
/// How the fog textures hold seen and fogged texels (see README.md beside this file): red is visibility, alpha is
/// fog, their sum is always one; green and blue stay zero.
/// </summary>
public static class FogEncoding
{
    /// <summary>A texel no source sees: full fog, the blend texture's start colour.</summary>
    public static readonly Vector4 Fogged = new(0f, 0f, 0f, 1f);

    /// <summary>A texel a source sees.</summary>
    public static readonly Vector4 Seen = new(1f, 0f, 0f, 0f);

    /// <summary>Below this visibility a texel counts as fog.</summary>
    public const float FogThreshold = 0.5f;
}
