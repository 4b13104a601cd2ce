using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Ai;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>
/// In the level scenes the city (buildings, ground details, props) is what the static shadow map holds, and every
/// figure — enemies, companion, the player and their weapons — is drawn into the shadow map each frame. While a
/// mission plays nothing static moves, so the static map is drawn once for the level.
/// </summary>
public class ShadowCasterSplitTests
{
    private static bool Under(GameObject o, Func<GameObject, bool> test)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (test(t.GameObject)) return true;
        return false;
    }

    [Theory]
    [InlineData(LevelSceneBuilder.Level1, 1, 1)]
    [InlineData(LevelSceneBuilder.Level2, 2, 1)]
    public void The_city_is_static_the_figures_are_not_and_nothing_static_moves_in_play(string scene, int mode, int level)
    {
        using var game = new SceneHost();
        var rt = game.Runtime;
        game.Open(scene, mode, level);
        var casters = rt.Render.Renderers.Where(ShadowCasters.Casts).ToList();
        var statics = casters.Where(ShadowCasters.IsStatic).ToList();
        Assert.True(statics.Count > 200, $"only {statics.Count} static casters");
        Assert.All(statics, r => Assert.True(Under(r.GameObject, o => o.Name == "City"), $"{r.GameObject.Name} is static outside the city"));

        var figures = casters.Where(r => Under(r.GameObject, o => o.GetComponent<AI>() != null || o.Name == "FPS Player")).ToList();
        Assert.NotEmpty(figures);
        Assert.All(figures, r => Assert.False(ShadowCasters.IsStatic(r), $"{r.GameObject.Name} moves but is static"));

        long signature = ShadowCasters.StaticSignature(rt.Render.Renderers);
        var start = figures.Select(r => r.Transform.Position).ToList();
        game.Host.StepSeconds(6f);
        Assert.Equal(signature, ShadowCasters.StaticSignature(rt.Render.Renderers));
        Assert.Contains(figures, r => !r.GameObject.IsDestroyed && r.Transform.Position != start[figures.IndexOf(r)]);
    }
}
