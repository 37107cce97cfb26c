using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.Tests.Player;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>A fresh host with a level stand-in, a loadout and the heads-up display open under its own screen registry.</summary>
public abstract class HeadsUpHostTest : PlayerHostTest
{
    internal readonly TestLevel level = new();
    internal readonly TestLoadout loadout = new();
    protected readonly InGameUICanvasController hud;

    protected HeadsUpHostTest()
    {
        GameLinks.Current.Level = () => level;
        GameLinks.Current.Loadout = () => loadout;
        hud = OnHost(HeadsUpKit.BuildWithRegistry);
        Step();
        Host.Invoke(() => UICanvasManager.Instance!.ActivateCanvas<InGameUICanvasController>());
    }

    /// <summary>A survivor from the bodiless rig, optionally with a health component; its belt starts on the next steps.</summary>
    protected PlayerController StartPlayer(bool withHealth = false)
    {
        var player = OnHost(() =>
        {
            var template = Rig.PlayerTemplate();
            if (withHealth) template.AddComponent<PlayerHealthController>();
            return GameObject.Instantiate(template).GetComponent<PlayerController>()!;
        });
        Step(2);
        return player;
    }
}
