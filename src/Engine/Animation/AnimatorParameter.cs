namespace Engine.Animation;

/// <summary>A parameter a controller defines, with the value every animator starts from.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, bool DefaultBool = false);
