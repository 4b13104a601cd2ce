/*
 * Builds a weapon store scene for tests and gives them ways to read its state. Start registers the
 * scenes, loads the store and runs one frame, and Build fills in the manager's references during
 * that load. Tests then act on Store and read the outcome through Shown, Interactable and
 * PriceArea.
 */
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Frontend;
using Streetguard.Game.State;
using Streetguard.Game.Tests.Fixtures;

namespace Streetguard.Game.Tests.Frontend;

/// <summary>
/// The smallest weapon store: the manager with seven weapons, detail panels, lock badges, price labels under one
/// price area and buy buttons, the arrows and next button as buttons, the labels, and a sound service whose
/// click is counted. "Level Selection" and "MainMenu" are stubs.
/// </summary>
internal sealed class StoreScene
{
    public const string Name = "Weapon Selection";
    public const string Click = "ButtonClick";

    public WeaponManager Store { get; private set; } = null!;
    public GameObject PriceArea { get; private set; } = null!;

    /// <summary>Registers and loads the store; its first frame has run.</summary>
    public static StoreScene Start(GameHost game)
    {
        var scene = new StoreScene();
        // The neighbouring scenes are registered along with the store, before anything is loaded,
        // so that leaving it in either direction finds a target.
        game.Register(Name, scene.Build);
        game.Register("Level Selection", () => new GameObject("Level Selection"));
        game.Register("MainMenu", () => new GameObject("MainMenu"));
        game.Host.Load(Name);
        game.Step();
        return scene;
    }

    /// <summary>
    /// A missing object counts as not shown. The whole parent chain is considered, so a buy button
    /// is not shown while the price area above it is hidden, even if the button itself is active.
    /// </summary>
    public bool Shown(GameObject? obj) => obj != null && obj.ActiveInHierarchy;

    /// <summary>
    /// Expects an object that carries a Button; null or an object without one throws and fails the
    /// test.
    /// </summary>
    public bool Interactable(GameObject? obj) => obj!.GetComponent<Button>()!.Interactable;

    private void Build()
    {
        var audio = new GameObject("AudioManager");
        audio.AddComponent<AudioSource>();
        var sound = audio.AddComponent<AudioManager>();
        var effects = new GameObject("SoundSource");
        effects.Transform.SetParent(audio.Transform);
        // The effects source sits on a child object, apart from the source on the audio object
        // itself. The clip made below carries the name in Click, which is what tests count by.
        sound.adSource[0] = effects.AddComponent<AudioSource>();
        sound.ButtonClick = TestClips.Make(Click);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Without a parent the object goes directly under the canvas. Passing the price area
        // instead makes the object's visibility depend on it.
        GameObject Node(string name, GameObject? parent = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent((parent ?? canvas).Transform);
            return go;
        }
        GameObject ButtonObject(string name, GameObject? parent = null)
        {
            var go = Node(name, parent);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            return go;
        }

        var store = new GameObject("WeaponManager").AddComponent<WeaponManager>();
        Store = store;
        PriceArea = Node("PriceArea");
        // The arrays take their length from the manager's own count, so they always match the
        // range it works with.
        int n = WeaponManager.WeaponCount;
        store.Weapon = new GameObject?[n];
        store.wDetail = new GameObject?[n];
        store.lockButton = new GameObject?[n];
        store.cashtxt = new Text?[n];
        store.buy = new Button?[n];
        // The same index refers to one weapon in all five arrays, while the object names count
        // from 1: index 0 is "Weapon1" with "Lock1" and "Buy1". Labels and buy buttons go under
        // the price area, but lock badges do not, so hiding the area leaves the badges alone.
        for (int i = 0; i < n; i++)
        {
            store.Weapon[i] = Node("Weapon" + (i + 1));
            store.wDetail[i] = Node("wDetail" + (i + 1));
            store.lockButton[i] = Node("Lock" + (i + 1));
            store.cashtxt[i] = Node("cashtxt" + (i + 1), PriceArea).AddComponent<Text>();
            store.buy[i] = ButtonObject("Buy" + (i + 1), PriceArea).GetComponent<Button>();
        }
        store.weaponName = Node("weaponName").AddComponent<Text>();
        store.totalCash = Node("totalCash").AddComponent<Text>();
        store.levelNo = Node("levelNo").AddComponent<Text>();
        // The manager holds the next button and the arrows as plain objects, unlike the buy
        // entries, which are Button components. They still carry a Button, so Interactable can be
        // used on them.
        store.nextbutton = ButtonObject("Next");
        store.left = ButtonObject("Left");
        store.right = ButtonObject("Right");
        store.dialog = Node("dialog");
        store.dialog1 = Node("dialog1");
    }
}
