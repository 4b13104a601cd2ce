/*
 * Builds in code the objects a mission's controller works with, so a level can run without real
 * scene data. Start binds Build to a new instance, registers it as the scene's builder, loads the
 * scene and steps one frame. Build makes the advert facade, the sound service and the canvas
 * first, then adds the controller and fills its fields. Controller and Sound hold what the latest
 * Build made, so after a reload a reference kept from before points at the old scene's objects.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Game.Tests.Fixtures;

/// <summary>
/// The smallest level scene a mission runs in: the controller with every panel and label wired, the
/// sound service with its three sources and named clips, and the advert facade.
/// </summary>
internal sealed class MissionScene
{
    public const string Name = "Level1";

    /// <summary>
    /// Null until Build has run. Start loads the scene before it returns, so its callers find the
    /// property set.
    /// </summary>
    public GameController Controller { get; private set; } = null!;
    public AudioManager Sound { get; private set; } = null!;

    /// <summary>Registers the scene under <paramref name="name"/> and a stub "Level Selection"; loads it and runs its first frame.</summary>
    public static MissionScene Start(GameHost game, string name = Name)
    {
        // The registered builder is bound to this instance, which is how the scene's objects end
        // up in the properties of the object Start returns.
        var scene = new MissionScene();
        game.Register(name, scene.Build);
        // A single named object is enough for a mission that leaves for the menu: the test can see
        // the scene change without building the real screens.
        game.Register("Level Selection", () => new GameObject("Level Selection"));
        game.Host.Load(name);
        game.Step();
        return scene;
    }

    /// <summary>The controller of whatever scene is active now (a reload builds a new one).</summary>
    public static GameController Current => GameController.Instance!;

    private void Build()
    {
        new GameObject("AdsManager").AddComponent<AdsManager>();

        var audio = new GameObject("AudioManager");
        audio.AddComponent<AudioSource>();
        Sound = audio.AddComponent<AudioManager>();
        // The sources are stored by index, so adSource must already have three slots when the
        // component has been added; nothing here allocates the array.
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("Source" + i);
            child.Transform.SetParent(audio.Transform);
            Sound.adSource[i] = child.AddComponent<AudioSource>();
        }
        // Each clip carries the name of its field, so GameHost.Played can count it by that string.
        Sound.ButtonClick = TestClips.Make("ButtonClick");
        Sound.LevelCompleteSound = TestClips.Make("LevelCompleteSound");
        Sound.coinCountSound = TestClips.Make("coinCountSound");

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject Panel(string n)
        {
            var p = new GameObject(n);
            p.Transform.SetParent(canvas.Transform);
            return p;
        }
        Text Label(GameObject parent, string n)
        {
            var l = new GameObject(n);
            l.Transform.SetParent(parent.Transform);
            return l.AddComponent<Text>();
        }

        // The component is added before its fields are set, so the wiring below has to be finished
        // before the first frame that Start steps.
        var gc = new GameObject("GameController").AddComponent<GameController>();
        Controller = gc;
        gc.pausePanel = Panel("pausePanel");
        gc.congratxPanel = Panel("congratxPanel");
        gc.gFailPanel = Panel("gFailPanel");
        gc.gCompletePanel = Panel("gCompletePanel");
        gc.RateDialog = Panel("RateDialog");
        gc.objectivePanel = Panel("objectivePanel");
        gc.loadingPanel = Panel("loadingPanel");
        gc._next = Panel("_next");
        gc.mainPanel = Panel("mainPanel");
        gc.nativeCanvas = Panel("nativeCanvas");
        gc._objButtons = Panel("_objButtons");
        // These five start hidden, while the other panels stay active as created. Labels added
        // below to gCompletePanel and gFailPanel are therefore created under inactive parents.
        foreach (var hidden in new[] { gc.pausePanel, gc.gFailPanel, gc.gCompletePanel, gc.RateDialog, gc.loadingPanel })
            hidden!.SetActive(false);
        gc.bombBar = Panel("bombBar").AddComponent<Image>();
        gc.Healthbar = Panel("Healthbar").AddComponent<Image>();
        gc.HealthTxt = Label(gc.mainPanel, "HealthTxt");
        gc.lblEnemy = Label(gc.mainPanel, "lblEnemy");
        gc.lblTime = Label(gc.mainPanel, "lblTime");
        // The order matters to anything that reads by index: 0 is kills, 1 is time and 2 is cash.
        gc.infoLbl = new[] { Label(gc.gCompletePanel, "kills"), Label(gc.gCompletePanel, "time"), Label(gc.gCompletePanel, "cash") };
        gc.lblShots = Label(gc.gCompletePanel, "shots");
        gc.lblHits = Label(gc.gCompletePanel, "hits");
        gc.lblAccuracy = Label(gc.gCompletePanel, "accuracy");
        gc.lblHeadshots = Label(gc.gCompletePanel, "headshots");
        gc.lblBestTime = Label(gc.gCompletePanel, "bestTime");
        gc.newBestMark = Label(gc.gCompletePanel, "newBest").GameObject;
        gc.lblFailKills = Label(gc.gFailPanel, "failKills");
        gc.lblSurvived = Label(gc.gFailPanel, "survived");
        gc.sliderImage = Panel("sliderImage").AddComponent<Slider>();
        gc.sliderText = Label(gc.mainPanel, "sliderText");
        // This source stands on its own root object, outside the three in Sound.adSource, and is
        // given no clip.
        var bg = new GameObject("bgSound");
        gc.bgSound = bg.AddComponent<AudioSource>();
    }
}
