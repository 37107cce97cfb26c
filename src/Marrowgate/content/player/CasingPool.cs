using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// The test range's shell casings: copies are handed out in turn and a new one is made when the oldest is still in
/// use; destroyed ones drop out.
/// </summary>
public sealed class CasingPool
{
    public const string Tag = "Casing";

    readonly Queue<GameObject> queue = new();
    readonly GameObject template = CasingTemplate();

    public GameObject? Spawn(string tag, Vector3 position)
    {
        if (tag != Tag) return null;
        while (queue.Count > 0 && !queue.Peek().IsLive()) queue.Dequeue();
        var casing = queue.Count > 0 && !queue.Peek().ActiveSelf ? queue.Dequeue() : GameObject.Instantiate(template);
        casing.SetActive(true);
        casing.Transform.Position = position;
        queue.Enqueue(casing);
        return casing;
    }

    static GameObject CasingTemplate()
    {
        var template = GameObject.CreateTemplate("Casing");
        template.Layer = CombatPhysics.IgnorePlayerSensorsLayer;
        var look = template.AddComponent<ShapeRenderer>();
        look.Shape = PrimitiveShape.Box;
        look.Size = new Vector3(0.05f, 0.05f, 0.12f);
        look.Color = new Color(0.85f, 0.66f, 0.25f);
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 0.02f;
        template.AddComponent<BoxCollider>().Size = look.Size;
        template.AddComponent<BulletCasing>();
        return template;
    }
}
