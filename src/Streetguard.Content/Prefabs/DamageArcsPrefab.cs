using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.UI;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Ui;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The damage-direction arcs: a canvas of their own, drawn over the mission's read-outs (timer, kills, minimap) so an arc
/// is never hidden behind them, holding one arc image per shooter shown at once. The arcs hide while the game stands
/// still, so they never lie over a pause or end panel.
/// </summary>
public static class DamageArcsPrefab
{
    public const string CanvasName = "Damage arcs";

    /// <summary>Above the level's own canvas (order 0), below the settings overlay and adverts.</summary>
    public const int SortOrder = 1;

    /// <summary>Arcs shown at once (more shooters than this take over the oldest arcs).</summary>
    public const int ArcCount = 6;

    /// <summary>Builds the arcs' canvas (inside a build block) and wires it to <paramref name="rig"/>'s core and camera.</summary>
    public static DamageArcs Build(PlayerRigPrefab.Rig rig)
    {
        var canvas = UiKit.Canvas(CanvasName, SortOrder);
        RectTransform.Of(canvas.GameObject).Stretch();
        var layer = canvas.Transform;
        var texture = DamageArcs.ArcTexture();
        var images = new Image?[ArcCount];
        for (int i = 0; i < ArcCount; i++)
        {
            var go = new GameObject("Arc" + i);
            go.Transform.SetParent(layer, false);
            go.AddComponent<UiLive>(); // turns and fades every frame it shows: never worth a cached layer
            var img = go.AddComponent<Image>();
            img.Texture = texture;
            img.RaycastTarget = false;
            img.RectTransform.SizeDelta = new Vector2(320, 60);
            images[i] = img;
        }
        var arcs = canvas.GameObject.AddComponent<DamageArcs>();
        arcs.arcs = images;
        arcs.view = rig.Camera.Transform;
        arcs.player = rig.Player.Transform;
        rig.Core.damageArcs = arcs;
        return arcs;
    }
}
