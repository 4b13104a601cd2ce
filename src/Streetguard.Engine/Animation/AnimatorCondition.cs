namespace Streetguard.Engine.Animation;

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>The integer <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>The integer <paramref name="parameter"/> differs from <paramref name="value"/>.</summary>
    public static AnimatorCondition IntNotEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.NotEquals, value);

    /// <summary>The parameter is above <paramref name="value"/>.</summary>
    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, AnimatorConditionMode.Greater, value);

    /// <summary>The parameter is below <paramref name="value"/>.</summary>
    public static AnimatorCondition Less(string parameter, float value) => new(parameter, AnimatorConditionMode.Less, value);

    /// <summary>The trigger is set; firing consumes it.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(parameter, AnimatorConditionMode.Trigger);
}
