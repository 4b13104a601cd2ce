using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Engine.UI.Widgets;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Prefabs;

/// <summary>The damage-direction arcs of the player's screen: a full-screen layer holding one arc image per shooter shown at once.</summary>
public static class DamageArcsPrefab
{
    public const string LayerName = "DamageArcs";

    /// <summary>Arcs shown at once (more shooters than this take over the oldest arcs).</summary>
    public const int ArcCount = 6;

    /// <summary>Builds the layer under <paramref name="root"/> and wires it to <paramref name="rig"/>'s core and camera.</summary>
    public static DamageArcs Build(Transform root, PlayerRigPrefab.Rig rig)
    {
        var layer = UiKit.Node(root, LayerName, AnchorPreset.Center, Vector2.Zero, Vector2.Zero);
        layer.Stretch();
        var texture = DamageArcs.ArcTexture();
        var images = new Image?[ArcCount];
        for (int i = 0; i < ArcCount; i++)
        {
            var go = new GameObject("Arc" + i);
            go.Transform.SetParent(layer.Transform, false);
            var img = go.AddComponent<Image>();
            img.Texture = texture;
            img.RaycastTarget = false;
            img.RectTransform.SizeDelta = new Vector2(320, 60);
            images[i] = img;
        }
        var arcs = layer.GameObject.AddComponent<DamageArcs>();
        arcs.arcs = images;
        arcs.view = rig.Camera.Transform;
        arcs.player = rig.Player.Transform;
        rig.Core.damageArcs = arcs;
        return arcs;
    }
}
