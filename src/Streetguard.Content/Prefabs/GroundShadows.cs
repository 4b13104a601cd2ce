using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Prefabs;

/// <summary>The contact shadows the content lays under its figures and large props (drawn only while the shadow map is off).</summary>
public static class GroundShadows
{
    /// <summary>
    /// A round blob under a soldier's torso, so it also lies under the body once the rag-doll falls; it shows only while
    /// the chest is drawn (the player's own body hides it in first person).
    /// </summary>
    public static ContactShadow ForSoldier(GameObject root, Transform torso)
    {
        var blob = root.AddComponent<ContactShadow>();
        blob.Follow = torso;
        blob.ShownWith = torso.Find("Chest")?.GameObject.GetComponent<MeshRenderer>();
        blob.Size = new Vector2(1.15f, 1.15f);
        blob.Darkness = 0.7f;
        blob.GroundMask = LayerMask.Of(KitLayers.World);
        return blob;
    }

    /// <summary>A blob a little wider than a prop's footprint (<paramref name="size"/> x and z), lying where the prop stands.</summary>
    public static ContactShadow ForProp(GameObject prop, Vector3 size)
    {
        var blob = prop.AddComponent<ContactShadow>();
        blob.Size = new Vector2(size.X, size.Z) * 1.2f + new Vector2(0.3f, 0.3f);
        blob.Darkness = 0.55f;
        blob.ProbeGround = false;
        return blob;
    }
}
