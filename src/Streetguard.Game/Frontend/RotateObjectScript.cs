using Streetguard.Engine.Core;
using Streetguard.Engine.UI;

namespace Streetguard.Game.Frontend;

/// <summary>A loading circle on its own: turns clockwise at <see cref="LoadingCircleSpeed"/> degrees a second.</summary>
public sealed class RotateObjectScript : Behaviour
{
    public float LoadingCircleSpeed = 300f;
    /// <summary>The image that spins; set by the scene.</summary>
    public RectTransform? LoadingCircle;
    public bool useTimeScale;

    protected override void OnUpdate() => LoadingCircleStep.Spin(LoadingCircle, LoadingCircleSpeed, useTimeScale);
}
