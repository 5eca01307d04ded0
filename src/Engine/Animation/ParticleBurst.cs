namespace Engine.Animation;

/// <summary>A number of particles, from <paramref name="MinCount"/> to <paramref name="MaxCount"/> inclusive, emitted at once <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount);
