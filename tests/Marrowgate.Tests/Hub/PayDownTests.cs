using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Tests.Hub;

/// <summary>
/// A pay-down spot under the standing survivor in the real hub: what each skull carries, how often skulls leave,
/// what an empty purse and a second line do to the rhythm, and stepping off and on.
/// </summary>
[Collection("Game")]
public sealed class PayDownTests
{
    const float Interval = 0.5f;

    public static TheoryData<string, int, double, int[], bool> Skulls => new()
    {
        // Why; the price; the balance; what the first skulls carry (a fifteenth of what is still to send, 1 to 10,
        // never more than the purse, rounded half to even); whether the purse is then empty for good.
        { "a full purse", 100, 1000, [6, 6, 5, 5, 5], false },
        { "a small price", 31, 1000, [2, 1, 1, 1], false },
        { "a big price", 400, 1000, [10, 10, 10, 10], false },
        { "half a skull short of 3", 150, 2.5, [2], false },
        { "a half that rounds to even", 150, 3.5, [4], true },
        { "less than half a skull", 150, 0.4, [], true },
    };

    [Theory]
    [MemberData(nameof(Skulls))]
    public void SkullsLeaveEveryIntervalCarryingAFifteenthOfWhatIsLeft(string why, int price, double balance, int[] expected, bool endsEmpty)
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var skulls = Purse("TestSkulls", balance);
        var spot = SpotUnderSurvivor(game, ("test_line", price, skulls));
        var launches = Watch(game, skulls, 60 * 3).Take(expected.Length + 1).ToList();
        Assert.True(expected.SequenceEqual(launches.Take(expected.Length).Select(l => l.Amount)), $"{why}: {string.Join(", ", launches)}");
        foreach (var (first, second) in launches.Take(expected.Length).Zip(launches.Skip(1).Take(expected.Length - 1)))
            Assert.InRange(second.Frame - first.Frame, 29, 31);
        if (endsEmpty)
        {
            // The last coin went: nothing more leaves, and the line never took more than the purse held.
            Assert.Equal(expected.Length, launches.Count);
            Assert.Equal(expected.Sum(), game.Get(() => spot.AllDetails[0].NumberRequired - spot.AllDetails[0].NumberOn - spot.AllDetails[0].NumberPaydown));
        }
    }

    [Fact]
    public void ALineWithNothingToSendHalvesTheOthersRhythmAndSteppingOffAndOnRestartsIt()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var skulls = Purse("TestSkulls", 1000);
        var cash = Purse("TestCash", 0);
        var spot = SpotUnderSurvivor(game, ("skulls_line", 300, skulls), ("cash_line", 300, cash));
        var starved = Watch(game, skulls, 60 * 4).ToList();
        Assert.True(starved.Count >= 3, string.Join(", ", starved));
        Assert.All(starved.Zip(starved.Skip(1)), p => Assert.InRange(p.Second.Frame - p.First.Frame, 59, 61));

        // With cash to pay both lines keep the interval; off the spot nothing leaves, and back on it starts again at its first interval.
        game.Do(() => cash.IncrementValue(1000, "", "", ResourceFlowReason.Other));
        game.Do(() => { spot.delayBetweenSkulls = new Vector2(Interval, 0.1f); spot.accelerationRate = 0.2f; });
        var survivor = game.Get(() => PlayerController.Instance!.Transform.Position);
        game.Do(() => spot.Transform.Position = survivor + new Vector3(0f, 0f, -40f));
        Assert.True(game.StepUntil(() => !spot.PlayerInZone, 30));
        Assert.Empty(Watch(game, skulls, 60));
        game.Do(() => spot.Transform.Position = survivor);
        Assert.True(game.StepUntil(() => spot.PlayerInZone, 30));
        Assert.Equal(Interval, game.Get(() => spot.currentEvaluationPaydown));
        var both = Watch(game, cash, 60 * 2).ToList();
        Assert.True(both.Count >= 3, string.Join(", ", both));
        // The interval shrinks towards its end value as the survivor stays.
        var gaps = both.Zip(both.Skip(1)).Select(p => p.Second.Frame - p.First.Frame).ToList();
        Assert.True(gaps[^1] < gaps[0], string.Join(", ", gaps));
    }

    /// <summary>
    /// A currency of the test's own, outside the currency manager: its balance is exactly what the test gives (the
    /// manager's delayed save would round a part of a coin up).
    /// </summary>
    internal static ScriptableCurrency Purse(string id, double balance)
    {
        var purse = new ScriptableCurrency { ID = id, SaveString = id };
        purse.IncrementValue(balance, "", "", ResourceFlowReason.Other);
        return purse;
    }

    internal static ScriptableCurrency SetBalance(Tests.Hosting.GameTestHost game, double balance)
    {
        var skulls = game.Get(() => CurrencyManager.Instance!.Skulls);
        game.Do(() => skulls.IncrementValue(balance - skulls.Value, "", "", ResourceFlowReason.Other));
        return skulls;
    }

    /// <summary>A spot of the given lines put under the survivor once its entry would not be held off.</summary>
    static UnlockableGroundSpot SpotUnderSurvivor(Tests.Hosting.GameTestHost game, params (string ID, int Price, ScriptableCurrency Currency)[] lines) =>
        PadUnderSurvivor<UnlockableGroundSpot>(game, made =>
        {
            made.AllDetails = lines.Select(l => new UnlockableGroundSpot.UnlockableGroundSpotDetail { ID = l.ID, Currency = l.Currency, NumberRequired = l.Price }).ToArray();
            made.doSoftTutorial = false;
        });

    /// <summary>
    /// A pay-down pad made away from the survivor, set up, woken, then moved under the survivor (it is a moving zone, so
    /// a test can move it away and back), paying one skull every <see cref="Interval"/>.
    /// </summary>
    internal static T PadUnderSurvivor<T>(Tests.Hosting.GameTestHost game, Action<T> setUp) where T : PaydownGroundTrigger, new()
    {
        var pad = game.Get(() =>
        {
            var go = new GameObject("Test " + typeof(T).Name);
            go.Transform.Position = PlayerController.Instance!.Transform.Position + new Vector3(0f, 0f, -40f);
            go.SetActive(false);
            var zone = go.AddComponent<BoxCollider>();
            zone.Size = new Vector3(1.8f, 2f, 1.8f);
            zone.Center = new Vector3(0f, 1f, 0f);
            zone.IsTrigger = true;
            var made = go.AddComponent<T>();
            made.delayBetweenSkulls = new Vector2(Interval, Interval);
            made.accelerationRate = 0f;
            made.isMovingTrigger = true;
            setUp(made);
            go.SetActive(true);
            return made;
        });
        game.Step(2);
        game.Do(() => pad.Transform.Position = PlayerController.Instance!.Transform.Position);
        Assert.True(game.StepUntil(() => pad.PlayerInZone, 30));
        return pad;
    }

    internal readonly record struct Launch(int Frame, int Amount)
    {
        public override string ToString() => $"{Amount} at {Frame}";
    }

    /// <summary>Every fall of the balance over some frames: one skull leaving (the delayed save only ever rounds the balance up).</summary>
    internal static IEnumerable<Launch> Watch(Tests.Hosting.GameTestHost game, ScriptableCurrency currency, int frames)
    {
        var before = game.Get(() => currency.Value);
        for (var frame = 1; frame <= frames; frame++)
        {
            game.Step();
            var now = game.Get(() => currency.Value);
            if (now < before) yield return new Launch(frame, (int)Math.Round(before - now));
            before = now;
        }
    }
}
