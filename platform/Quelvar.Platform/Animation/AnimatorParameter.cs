namespace Quelvar.Platform.Animation;

/// <summary>A named parameter of an animation controller with its default value.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
