/*
 * Spends two tickets on the looter bot's side button and follows the running timer, the ticket
 * balance and the number of bots. The clicks are made by calling the ad button's handler, after
 * the button has been switched on and given frames to settle.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;

namespace Marrowgate.Tests.Powerups;

/// <summary>The heads-up display's power-up button: a spent ticket starts its power-up, a second one adds its duration.</summary>
[Collection("Game")]
public sealed class PowerupSideButtonTests
{
    [Fact]
    public void ATicketSpentOnTheSideButtonStartsThenExtendsThePowerup()
    {
        using var run = new PickupLevel(realSurvivor: true);
        // Inactive buttons are searched too, as this one may not be showing yet.
        var button = run.Game.Get(() => GameObject.FindObjectsOfType<PowerupSideDisplayElement>(includeInactive: true)
            .First(b => b.powerup!.ID == "powerup_looter_bot"));
        var tickets = run.Game.Get(() => CurrencyManager.Instance!.ADTickets);
        // Brings the balance to exactly 2 from any start: with 5 tickets the change is -3.
        run.Game.Do(() => tickets.IncrementValue(2 - tickets.Value, "Test", "", ResourceFlowReason.Other));
        run.Game.Do(() => button.GameObject.SetActive(true));
        run.Game.Step(40);

        run.Game.Do(button.adButton!.OnButtonClicked);
        Assert.True(run.Game.Get(() => button.IsTimerActive));
        var duration = run.Game.Get(() => button.powerup!.DurationInSeconds);
        // The timer runs on real time here, so two seconds of slack are allowed.
        Assert.InRange(run.Game.Get(() => TimedPowerupManager.RunningTimer(button.powerup!)!.GetCurrentSpanSeconds()), duration - 2, duration);
        run.Game.Do(button.adButton!.OnButtonClicked);
        Assert.InRange(run.Game.Get(() => TimedPowerupManager.RunningTimer(button.powerup!)!.GetCurrentSpanSeconds()), 2 * duration - 2, 2 * duration);
        Assert.Equal(0d, run.Game.Get(() => tickets.Value));
        // The second ticket lengthens the time but must not bring a second bot.
        Assert.Single(run.Game.Get(() => GameObject.FindObjectsOfType<GeneralGameplay.LooterBotController>()));
    }
}
