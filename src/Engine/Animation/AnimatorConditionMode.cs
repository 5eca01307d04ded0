namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If = 0,

    /// <summary>A bool or trigger is clear.</summary>
    IfNot = 1,

    /// <summary>A float is above the threshold.</summary>
    Greater = 2,

    /// <summary>A float is below the threshold.</summary>
    Less = 3,
}
