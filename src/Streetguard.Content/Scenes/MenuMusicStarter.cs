using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;

namespace Streetguard.Content.Scenes;

/// <summary>
/// Starts a menu's music once its clip is made: the loop takes about a tenth of a second to synthesise, which a
/// worker does while the menu's first frames are drawn, rather than the scene's build.
/// </summary>
public sealed class MenuMusicStarter : Behaviour
{
    public AudioSource Source { get; set; } = null!;
    public Task<AudioClip?> Clip { get; set; } = Task.FromResult<AudioClip?>(null);

    protected override void OnUpdate()
    {
        if (!Clip.IsCompleted) return;
        Enabled = false;
        if (Clip.IsCompletedSuccessfully && Clip.Result is { } clip)
        {
            Source.Clip = clip;
            if (!Source.IsPlaying) Source.Play();
        }
        else if (Clip.Exception is { } e) Log.Warn("The menu music could not be made; the menu stays silent: " + e.GetBaseException().Message);
    }
}
