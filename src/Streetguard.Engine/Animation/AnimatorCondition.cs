namespace Streetguard.Engine.Animation;

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.Equals, value);

    public static AnimatorCondition IntNotEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.NotEquals, value);

    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, AnimatorConditionMode.Greater, value);

    public static AnimatorCondition Less(string parameter, float value) => new(parameter, AnimatorConditionMode.Less, value);

    public static AnimatorCondition Trigger(string parameter) => new(parameter, AnimatorConditionMode.Trigger);
}
