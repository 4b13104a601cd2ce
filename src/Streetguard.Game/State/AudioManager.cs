using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;

namespace Streetguard.Game.State;

/// <summary>
/// Interface and game-event sounds of a scene, and the stored sound and music volumes. Source 0 carries
/// the effects and source 1 the music; both take their volume from the store every frame, so whatever
/// another component writes to them lasts one frame. Source 2 is left to the mission controller; a level may have it
/// follow the music setting as well, through its gain (<see cref="thirdFollowsMusic"/>).
/// Event sounds play on the first audio source of this object.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? _Instance;

    public AudioSource?[] adSource = new AudioSource?[3];

    public AudioClip? ButtonClick;
    public AudioClip? ButtonClick1;
    public AudioClip? LevelFialSound;
    public AudioClip? LevelCompleteSound;
    public AudioClip? textSound;
    public AudioClip? enemyDiedSound;
    public AudioClip? coinCountSound;
    public AudioClip? goGOGo;
    public AudioClip? enemyWin;

    /// <summary>
    /// Whether source 2 (a level's background loop) also follows the music setting: it is heard at the volume the
    /// mission controller gives it times "MusicPref", so the controller's muting and the player's setting both hold.
    /// </summary>
    public bool thirdFollowsMusic;

    protected override void OnStart()
    {
        if (!Alive(_Instance)) _Instance = this;
    }

    protected override void OnUpdate()
    {
        var effects = Source(0);
        if (effects != null) effects.Volume = PreferenceStore.GetFloat("SoundPref", 1f);
        var music = Source(1);
        if (music != null) music.Volume = PreferenceStore.GetFloat("MusicPref", 1f);
        if (thirdFollowsMusic && Source(2) is { } loop) loop.Gain = PreferenceStore.GetFloat("MusicPref", 1f);
    }

    public void buttonSound() => Source(0)?.PlayOneShot(ButtonClick);
    public void buttonSound1() => Source(0)?.PlayOneShot(ButtonClick1);
    public void OnCashCount() => PlayOwn(coinCountSound);
    public void OnGoSound() => PlayOwn(goGOGo);
    public void OnEnemyWin() => PlayOwn(enemyWin);
    public void levelFailSound() => PlayOwn(LevelFialSound);
    public void levelCompleteSound() => PlayOwn(LevelCompleteSound);
    public void txtWriteeSound() => PlayOwn(textSound);
    public void EnemyDeath() => PlayOwn(enemyDiedSound);

    /// <summary>The source at <paramref name="index"/> of <see cref="adSource"/>, or null when it is not set.</summary>
    public AudioSource? Source(int index)
    {
        if (adSource == null || index < 0 || index >= adSource.Length) return null;
        var s = adSource[index];
        return Alive(s) ? s : null;
    }

    private void PlayOwn(AudioClip? clip)
    {
        if (clip == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
