using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player.Tutorial;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The survivor's tutorial pointer: a gold and a white ground arrow and the hand on an interface canvas of its own.</summary>
public static class TutorialPointerKit
{
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color White = new(0.95f, 0.95f, 0.92f);

    public static PlayerTutorialController Build(GameObject player)
    {
        var queue = player.AddComponent<PlayerTutorialController>();
        queue.tutorialArrowControllerGold = Arrow(player.Transform, "Tutorial Arrow Gold", Gold);
        queue.tutorialArrowControllerWhite = Arrow(player.Transform, "Tutorial Arrow White", White);

        // Above every screen, so the hand shows over the button it points at.
        var canvas = UIKit.Screen("Tutorial Canvas", 90, player.Transform);
        queue.canvasTransform = canvas.Transform;
        var fill = UIKit.Backdrop(canvas.Transform, 0.6f);
        fill.GameObject.Name = "Black Fill";
        fill.RaycastTarget = false;
        queue.blackFillParent = fill.GameObject;
        var hand = UIKit.Rect(canvas.Transform, "Hand", Vector2.Zero, Vector2.Zero, new Vector2(150f, 150f));
        var picture = hand.AddComponent<Engine.UI.Image>();
        picture.Sprite = SpriteNames.Hand;
        picture.RaycastTarget = false;
        queue.uiHandParent = hand;
        return queue;
    }

    /// <summary>A chevron lying on the ground, pointing along its forward axis; its child turns down over a target.</summary>
    static TutorialArrowController Arrow(Transform player, string name, Color color)
    {
        var root = new GameObject(name, player);
        var arrow = root.AddComponent<TutorialArrowController>();
        arrow.playerVehicleTransform = player;
        var point = new GameObject("Point", root.Transform);
        point.Transform.LocalPosition = Vector3.Zero;
        arrow.pointTransform = point.Transform;
        foreach (var side in new[] { -1f, 1f })
        {
            var bar = new GameObject("Bar", point.Transform);
            bar.Transform.LocalPosition = new Vector3(side * 0.18f, 0.15f, -0.18f);
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 4f);
            var look = bar.AddComponent<ShapeRenderer>();
            look.Shape = PrimitiveShape.Box;
            look.Size = new Vector3(0.16f, 0.08f, 0.62f);
            look.Color = color;
            look.Emission = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f, 1f);
        }
        return arrow;
    }
}
