namespace Streetguard.Engine.Animation;

/// <summary>
/// A component on an <see cref="Animator"/>'s object that takes the animated values of the playing states' curves
/// (for example a camera offset). Properties the playing states do not animate are not written, so they keep their
/// last value until the component resets them.
/// </summary>
public interface IAnimationReceiver
{
    /// <summary>Called after each animator update, once per animated property, with the blended value.</summary>
    void OnAnimatedValue(string property, float value);
}
