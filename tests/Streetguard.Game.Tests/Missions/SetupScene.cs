using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Missions;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Missions;

/// <summary>
/// A level scene for the set-up components: a bare mission controller with a background sound, the sound service
/// with a "go" clip, a player (hit points 55 of 55 as the scene gave them), a camera with a look controller, an
/// inactive companion with health 60 and damage 1, sixteen level roots and their markers (level L's markers stand at
/// x = L, facing yaw 10 × L), and the mode's set-up component.
/// </summary>
internal sealed class SetupScene
{
    public const float SceneHitPoints = 55f, SceneCompanionHealth = 60f, SceneCompanionDamage = 1f;

    public GameObject Player = null!, Camera = null!, Companion = null!, ExtraLight = null!, Background = null!;
    public PlayerCore Core = null!;
    public LookController Look = null!;
    public CharacterHealth CompanionHealth = null!;
    public NpcWeapon CompanionWeapon = null!;
    public GameObject[] Roots = new GameObject[16], PlayerMarks = new GameObject[16], CompanionMarks = new GameObject[16];
    public PlayerInitlize? Setup1;
    public PlayerInitlize1? Setup2;

    /// <summary>
    /// Builds the scene for <paramref name="sceneMode"/> with "Mode" and "currentLevel" stored as given, and runs its first frame;
    /// <paramref name="first"/> creates objects ahead of the scene's own, <paramref name="more"/> after them.
    /// </summary>
    public static SetupScene Start(GameHost game, int sceneMode, int? storedMode, int? storedLevel, Action<SetupScene>? more = null,
        Action? first = null)
    {
        if (storedMode is { } m) game.Prefs.SetInt("Mode", m);
        if (storedLevel is { } l) game.Prefs.SetInt("currentLevel", l);
        var scene = new SetupScene();
        game.Load("Level" + sceneMode, () =>
        {
            first?.Invoke();
            scene.Build(sceneMode);
            more?.Invoke(scene);
        });
        game.Step();
        return scene;
    }

    private void Build(int mode)
    {
        var audio = new GameObject("AudioManager");
        audio.AddComponent<AudioSource>();
        var sound = audio.AddComponent<AudioManager>();
        sound.goGOGo = TestClips.Make("goGOGo");
        sound.enemyWin = TestClips.Make("enemyWin");
        sound.textSound = TestClips.Make("textSound");

        Background = new GameObject("bgSound");
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.bgSound = Background.AddComponent<AudioSource>();
        Background.SetActive(false);

        Player = new GameObject("FPS Player") { Tag = "Player" };
        Core = Player.AddComponent<PlayerCore>();
        Core.hitPoints = Core.maximumHitPoints = SceneHitPoints;
        Camera = new GameObject("FPS Camera");
        Look = Camera.AddComponent<LookController>();

        Companion = new GameObject("Companion");
        CompanionHealth = Companion.AddComponent<CharacterHealth>();
        CompanionHealth.hitPoints = SceneCompanionHealth;
        CompanionWeapon = Companion.AddComponent<NpcWeapon>();
        CompanionWeapon.damage = SceneCompanionDamage;
        Companion.SetActive(false);

        for (int i = 0; i < 16; i++)
        {
            Roots[i] = new GameObject("Level " + (i + 1));
            PlayerMarks[i] = Marker("PlayerPos " + (i + 1), i + 1, 0f);
            CompanionMarks[i] = Marker("CompanionPos " + (i + 1), i + 1, 3f);
        }

        ExtraLight = new GameObject("Extra Light");
        var setup = new GameObject("PlayerInitlize");
        if (mode == 1)
        {
            Setup1 = setup.AddComponent<PlayerInitlize>();
            Setup1.fpsPlayer = Player;
            Setup1.fpsCamera = Camera;
            Setup1.fpsCompanion = Companion;
            Setup1.level = Roots;
            Setup1.playerPos = PlayerMarks;
            Setup1.companionPos = CompanionMarks;
        }
        else
        {
            Setup2 = setup.AddComponent<PlayerInitlize1>();
            Setup2.fpsPlayer = Player;
            Setup2.fpsCamera = Camera;
            Setup2.fpsCompanion = Companion;
            Setup2.level = Roots;
            Setup2.playerPos = PlayerMarks;
            Setup2.companionPos = CompanionMarks;
            Setup2.extraLight = ExtraLight;
        }
    }

    private static GameObject Marker(string name, int level, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(level, 0.15f, z);
        go.Transform.Rotation = Angles.Euler(0f, 10f * level, 0f);
        return go;
    }
}
