using Streetguard.Content.Files;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Hosting;
using Streetguard.Game;

namespace Streetguard.Content.Tests;

/// <summary>
/// A headless host set up as the game's own start sets it up: the game's static state fresh, its settings applied and
/// every scene registered. <see cref="Stop"/> ends it and leaves the static state fresh for the next test.
/// </summary>
internal static class GameHosts
{
    public static HeadlessHost Start(int seed = 1)
    {
        GameRun.Reset();
        var host = new HeadlessHost(seed);
        ContentResources.Settings.Load();
        SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
        return host;
    }

    public static void Stop(HeadlessHost host)
    {
        host.Dispose();
        GameRun.Reset();
    }
}
