/*
 * Checks that RotateAll walks a model from its root and turns the object each rotation controller
 * sits on, by that controller's own angles.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Items;

public class ItemRescaleRotationTests
{
    [Fact]
    public void EveryControllerUnderAModelTurnsItsOwnObject()
    {
        var model = GameObject.CreateTemplate("model");
        var part = new GameObject("part", model.Transform);
        // The part is inactive on purpose: a search limited to active objects would leave it
        // unturned.
        part.SetActive(false);
        part.AddComponent<ItemRescaleRotationController>().rotation = new Vector3(0, 90, 0);
        model.AddComponent<ItemRescaleRotationController>().rotation = new Vector3(30, 0, 0);

        ItemRescaleRotationController.RotateAll(model);

        Assert.Equal(90, part.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(30, model.Transform.LocalEulerAngles.X, 3);
    }
}
