namespace Engine.Animation;

/// <summary>A state of a controller: a name, the length of its motion and whether that motion loops.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index, float length, bool loop)
    {
        Name = name;
        Index = index;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Position in the controller's state list.</summary>
    public int Index { get; }

    /// <summary>Seconds of one pass of the state's motion (normalised time 1).</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback rate of the state.</summary>
    public float Speed { get; set; } = 1f;

    internal List<AnimatorTransition> Transitions { get; } = [];

    public override string ToString() => Name;
}
