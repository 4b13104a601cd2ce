using Streetguard.Engine.Core;

namespace Streetguard.Engine.Audio;

/// <summary>The ears: 3D sources are attenuated and panned relative to this object. The last enabled one wins.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => GameObject.Runtime.Audio.Listener = this;

    protected internal override void OnDisable()
    {
        if (GameObject.Runtime.Audio.Listener == this) GameObject.Runtime.Audio.Listener = null;
    }
}
