namespace Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of scaled time; 0 or less resumes next frame. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
