namespace Streetguard.Engine.Core;

/// <summary>Something that follows a transform's world pose and wants to hear when it may have changed.</summary>
internal interface ITransformListener
{
    /// <summary>The transform or an ancestor changed; called during the change, so only take note.</summary>
    void OnTransformChanged();
}
