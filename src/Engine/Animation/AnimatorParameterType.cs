namespace Engine.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    Float = 0,
    Bool = 1,

    /// <summary>A flag that stays set until a transition that tests it fires, or it is reset.</summary>
    Trigger = 2,
}
