using Streetguard.Engine.Core;

namespace Streetguard.Game.State;

/// <summary>The scene's sound service for the menus' clicks.</summary>
internal static class FrontendSound
{
    /// <summary>
    /// <see cref="AudioManager._Instance"/> once it has registered (on its first frame); before that, the
    /// scene's own service, so a screen that clicks while the scene wakes is heard too. Null when the scene has none.
    /// </summary>
    public static AudioManager? Service
    {
        get
        {
            if (Component.Alive(AudioManager._Instance)) return AudioManager._Instance;
            var own = GameObject.FindObjectOfType<AudioManager>();
            return Component.Alive(own) ? own : null;
        }
    }
}
