/*
 * Supplies the parts that front-end tests assemble inside their scene builders: sound and advert
 * services, a stretched canvas, and labels, buttons and nodes made through UiKit. The helpers that
 * create parts take the parent's transform, so a test starts with Canvas and hangs the rest below
 * it. RegisterTargets is called on the host beforehand, so the scenes a screen leads to exist when
 * it opens them.
 */
using System.Numerics;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Ads;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;
using Streetguard.Game.Ui;

namespace Streetguard.Game.Tests.Frontend;

/// <summary>
/// Pieces the front-end tests build their screens from: the sound service with named clips, a canvas, and
/// stub scenes for where the screens lead ("MainMenu", "Weapon Selection", "Level1", "Level2").
/// </summary>
internal static class FrontendScene
{
    public const string Click = "ButtonClick", TabClick = "ButtonClick1", Typewriter = "textSound";

    /// <summary>The scenes the front end opens, as empty stubs.</summary>
    public static void RegisterTargets(GameHost game, params string[] names)
    {
        // Without names all four stubs are registered; with names, only those. The stub for
        // "Level1" holds one object called "Level1 stub".
        foreach (var n in names.Length > 0 ? names : ["MainMenu", "Weapon Selection", "Level1", "Level2"])
            game.Register(n, () => new GameObject(n + " stub"));
    }

    public static AudioManager Sound()
    {
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioSource>();
        var am = go.AddComponent<AudioManager>();
        for (int i = 0; i < 3; i++)
        {
            // Filled by index, so adSource needs three slots as soon as the component exists.
            var child = new GameObject("Source" + i);
            child.Transform.SetParent(go.Transform);
            am.adSource[i] = child.AddComponent<AudioSource>();
        }
        am.ButtonClick = TestClips.Make(Click);
        am.ButtonClick1 = TestClips.Make(TabClick);
        am.textSound = TestClips.Make(Typewriter);
        return am;
    }

    public static AdsManager Ads() => new GameObject("AdsManager").AddComponent<AdsManager>();

    public static Transform Canvas()
    {
        var c = UiKit.Canvas("Canvas");
        RectTransform.Of(c.GameObject).Stretch();
        return c.Transform;
    }

    public static Text Label(Transform parent, string name, string text = "") =>
        UiKit.Label(parent, name, text, AnchorPreset.Center, Vector2.Zero, new Vector2(400, 40));

    public static Button Button(Transform parent, string name, Action onClick, Vector2? at = null)
    {
        var b = UiKit.SecondaryButton(parent, name, name, AnchorPreset.TopLeft, at ?? Vector2.Zero, new Vector2(120, 50));
        // An empty action keeps the button itself silent, so a test that counts clips hears only
        // what onClick causes.
        b.ClickSound = static () => { };
        b.OnClick.AddListener(onClick);
        return b;
    }

    public static GameObject Node(Transform parent, string name, bool active = true)
    {
        var go = UiKit.Node(parent, name, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).GameObject;
        // The node is switched off before it is returned, so components a caller adds to an
        // inactive node do not become active until the test activates it.
        go.SetActive(active);
        return go;
    }
}
