using System.Globalization;
using Streetguard.Engine.Audio;
using Streetguard.Game.Bot;

namespace Streetguard.Soak;

/// <summary>
/// The sound device opened the way the App's window does it, on whatever this machine offers: with no output device
/// the game must say so once and run silent; with one, the game's sounds go to it. Either way a bot-played level runs
/// for a while with its shots, voices and ambience, and nothing goes wrong in the log.
/// </summary>
public static class NoAudioRun
{
    public static int Run(int frames, TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "streetguard-no-audio-" + Guid.NewGuid().ToString("N"));
        using var session = GameSession.Start(dir, seed: 1);
        var rt = session.Runtime;
        var device = RaylibAudioDevice.TryOpen(rt.Log);
        if (device != null) rt.Audio.ReplaceDevice(device);
        string opened = device == null
            ? "no audio output device: the game runs silent (" + (session.Watch.FirstWarnings.LastOrDefault() ?? "nothing was said") + ")"
            : "an audio output device opened";
        var result = BotPlay.Play(rt, new BotPlayOptions { Mode = 1, Level = 1, MaxSeconds = frames * GameSession.FrameStep });
        long plays = rt.Audio.Device is SilentAudioDevice silent ? silent.PlayCount : -1;
        output.WriteLine("no-audio: " + opened);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"no-audio: {result.Frames} frames of mode 1 level 1 ({result.Line}){(plays >= 0 ? $", {plays} sounds played into the silent device" : "")}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"no-audio: {session.Watch.Errors} errors ({session.Watch.Exceptions} exceptions) in the log"));
        foreach (var e in session.Watch.FirstErrors) output.WriteLine("  error: " + e);
        bool ok = session.Watch.Errors == 0 && result.Status != BotPlayStatus.CouldNotStart && (device != null || session.Watch.Warnings > 0);
        output.WriteLine(ok ? "no-audio: passed" : "no-audio: FAILED");
        return ok ? 0 : 1;
    }
}
