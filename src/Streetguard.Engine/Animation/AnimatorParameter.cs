namespace Streetguard.Engine.Animation;

/// <summary>A parameter declared by an <see cref="AnimatorController"/>, with the value an animator starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
