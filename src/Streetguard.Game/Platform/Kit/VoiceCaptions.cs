using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The words of a speaker's voice clips. When one of them plays, the line goes to the HUD's
/// <see cref="CaptionBar"/>, but only when the listener is close enough to hear it (or it plays flat, heard everywhere).
/// </summary>
public sealed class VoiceCaptions : Component
{
    private readonly Dictionary<AudioClip, string> lines = new();
    private CaptionBar? bar;

    /// <summary>Who speaks, shown before the line.</summary>
    public string speaker = "";

    public int Count => lines.Count;

    public void Add(AudioClip? clip, string text)
    {
        if (clip == null || string.IsNullOrWhiteSpace(text)) return;
        lines[clip] = text;
    }

    public bool TryGetLine(AudioClip clip, out string text) => lines.TryGetValue(clip, out text!);

    /// <summary>Called as <paramref name="clip"/> starts on <paramref name="source"/>.</summary>
    public void Said(AudioClip clip, AudioSource source)
    {
        if (!lines.TryGetValue(clip, out var text)) return;
        if (!InEarshot(source)) return;
        if (bar == null || bar.IsDestroyed) bar = FindBar();
        bar?.Show(speaker, text);
    }

    // A level without a caption bar has a crowd saying lines every second: each line would search every object.
    // A search that found none is tried again a second later at the earliest.
    private const float SearchAgainAfter = 1f;
    private float searchedAt = float.NegativeInfinity;

    private CaptionBar? FindBar()
    {
        float now = Time.UnscaledNow;
        if (now >= searchedAt && now < searchedAt + SearchAgainAfter) return null;
        var found = GameObject.FindObjectOfType<CaptionBar>();
        searchedAt = found == null ? now : float.NegativeInfinity;
        return found;
    }

    private bool InEarshot(AudioSource source)
    {
        if (source.SpatialBlend <= 0f) return true;
        var listener = GameObject.Runtime.Audio.Listener;
        if (listener == null || listener.IsDestroyed) return true;
        return Vector3.Distance(listener.Transform.Position, source.Transform.Position) <= source.MaxDistance;
    }
}
