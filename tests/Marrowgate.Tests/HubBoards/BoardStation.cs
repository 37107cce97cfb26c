using Marrowgate.Engine.Core;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hub;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubBoards;

/// <summary>Opens a hub board as the survivor does, by its station's action, and hands back the open board.</summary>
public static class BoardStation
{
    public static TScreen Open<TStation, TScreen>(HubGame hub) where TStation : SewerZoneTrigger where TScreen : UICanvasElement
    {
        hub.Game.Do(() => GameObject.FindObjectOfType<TStation>()!.TriggerThis());
        hub.Game.Step(2);
        var screen = hub.Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<TScreen>()!);
        Assert.True(screen.GameObject.ActiveInHierarchy);
        return screen;
    }
}
