using Streetguard.Engine.Audio;

namespace Streetguard.Game.Tests.Fixtures;

/// <summary>Short clips with telling names, so the device's record shows which sound played.</summary>
internal static class TestClips
{
    public static AudioClip Make(string name) => new(name, new short[441], 44100);
}
