using Streetguard.Engine.Audio;
using Streetguard.Game.Sounds;
using Streetguard.Engine.Core;
using Streetguard.Game.State;

namespace Streetguard.Content.Scenes;

/// <summary>
/// A scene's sound service as every scene has it: the "AudioManager" object with a source of its own (for event
/// sounds), its three <see cref="AudioManager.adSource"/> sources on children (effects, music, and a third the scene
/// names), and the two button clicks. The scene sets the rest of its clips and what its music source plays.
/// </summary>
internal static class SoundServiceBuilder
{
    public static AudioManager Build(string thirdSourceName)
    {
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioSource>(); // the service's own source, for event sounds
        var am = go.AddComponent<AudioManager>();
        string[] names = { "SoundSource", "MusicSource", thirdSourceName };
        for (int i = 0; i < names.Length; i++)
        {
            var child = new GameObject(names[i]);
            child.Transform.SetParent(go.Transform, false);
            am.adSource[i] = child.AddComponent<AudioSource>();
        }
        am.ButtonClick = LevelSounds.Get(ClipNames.UiClick);
        am.ButtonClick1 = LevelSounds.Get(ClipNames.UiTab);
        return am;
    }
}
