/*
 * Spawns a survivor with its full skin on a slab of ground and checks how
 * PlayerAnimationController, the Animator's parameters and the skin's objects change together.
 * Tests get the controller through Looks, start actions on the host thread with Do, and let time
 * pass with Step or Seconds. Sequences that last several frames are started without being awaited,
 * because they advance only while the test steps the host. The last tests spawn no survivor and
 * compare the skin and dash templates with the catalogue and with the events their sequences wait
 * for.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Player;

/// <summary>The survivor's skin and animation: recoil, swings, the smash jump, hiding, the ragdoll and the skins themselves.</summary>
[Collection("Game")]
public class PlayerLooksTests : PlayerHostTest
{
    /// <summary>
    /// The slab is 1 high with its centre at -0.5, so its top is at height 0. It carries the ground
    /// layer so that ground checks can find it.
    /// </summary>
    PlayerController Survivor() => OnHost(() =>
    {
        var ground = new GameObject("Ground") { Layer = CombatPhysics.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return GameObject.Instantiate(SurvivorTemplate.Create()).GetComponent<PlayerController>()!;
    });

    PlayerAnimationController Looks(PlayerController player) => player.PlayerAnimationController!;

    /// <summary>
    /// Gives OnHost the result it asks for. Actions that start a sequence have to go through here,
    /// or what follows their awaits would not resume on the host.
    /// </summary>
    void Do(Action action) => OnHost(() => { action(); return 0; });

    /// <summary>
    /// Rounds up to whole frames. The small subtraction keeps a float error from adding a frame:
    /// 0.2 s comes to 12 frames even if the division gives slightly more than 12.
    /// </summary>
    void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    [Fact]
    public void RecoilsFiveHundredthsApartFireOnlyOnce()
    {
        var looks = Looks(Survivor());
        Step(5);
        looks.FireRecoil(1f);
        // Three frames are 0.05 s, too soon for another recoil, so the amount stays 1. Four more
        // make 7 frames, about 0.12 s after the first, and the third call counts.
        Step(3);
        looks.FireRecoil(2f);
        Assert.Equal(1f, looks.LastRecoilAmount);
        Step(4);
        looks.FireRecoil(3f);
        Assert.Equal(3f, looks.LastRecoilAmount);
    }

    [Fact]
    public void SwingsAlternateTheSlashesAndASeriesAfterAPauseStartsWithTheSecondAgain()
    {
        var looks = Looks(Survivor());
        Step(5);
        var slashes = new List<bool>();
        // Each round lasts 0.4 s: halfway through, the chosen slash is showing, and at the end
        // both are hidden again before the next swing.
        for (var i = 0; i < 3; i++)
        {
            Do(looks.DoMelee);
            Seconds(0.2f);
            slashes.Add(looks.LastSlashWasSecond);
            Assert.True((looks.LastSlashWasSecond ? looks.secondSlash : looks.firstSlash)!.ActiveSelf);
            Seconds(0.2f);
            Assert.False(looks.firstSlash!.ActiveSelf || looks.secondSlash!.ActiveSelf);
        }
        // Without the pause the fourth swing would be the first slash, since the three before it
        // ran second, first, second. Getting the second slash again shows that the pause restarts
        // the series.
        Seconds(1.1f);
        Do(looks.DoMelee);
        Seconds(0.2f);
        slashes.Add(looks.LastSlashWasSecond);

        Assert.Equal([true, false, true, true], slashes);
        Assert.Equal(4, looks.SlashesPlayed);
    }

    [Fact]
    public void ASmashJumpThatLandsInWaterEndsAtOnceWithTheGroundExplosion()
    {
        var player = Survivor();
        var looks = Looks(player);
        Step(60);
        // The task is discarded on purpose: it can finish only while the test steps frames, so
        // waiting for it here would stall.
        Do(() => _ = looks.DoSmashDownJump(25f));
        Seconds(0.5f);
        Assert.True(looks.IsSmashing);
        Assert.True(looks.PlayerGFXAnimator!.GetBool("IsSmashing"));

        // Entering water cuts the smash short. The smash and jump flags and the Animator's own
        // flag must clear together, and the ground explosion must still appear although the jump
        // did not run its course.
        Do(() => looks.SetSwimmingStatus(true, false));
        Step(2);

        Assert.False(looks.IsSmashing);
        Assert.False(player.PlayerMovementController!.Jumping);
        Assert.False(looks.PlayerGFXAnimator.GetBool("IsSmashing"));
        Assert.NotNull(looks.LastGroundExplode);
        Assert.True(looks.Swimming);
    }

    [Fact]
    public void JumpingIntoTheExitMidSmashLandsTheSmashAndPlaysTheHoleEntrance()
    {
        var looks = Looks(Survivor());
        Step(60);
        var exits = 0;
        looks.OnExit += () => exits++;
        Do(() => _ = looks.DoSmashDownJump(25f));
        Seconds(0.5f);

        Do(() => looks.ActivateHoleEntrance(true));
        // Read before any frame is stepped, so the call itself has to set the trigger. OnExit and
        // the end of the smash are checked after two more frames.
        Assert.True(looks.PlayerGFXAnimator!.IsTriggerSet("Exiting"));
        Step(2);

        Assert.Equal(1, exits);
        Assert.False(looks.IsSmashing);
        Assert.NotNull(looks.LastGroundExplode);
    }

    [Fact]
    public void TheReviveHoldsThePlayerStillAndUntouchableUntilItsClipSaysItIsUp()
    {
        // A new TestLevel is made at each call, so nothing written to one is seen through the
        // next. A test that reads back changes to the level has to share one instance.
        GameLinks.Current.Level = () => new TestLevel { CurrentGameState = GameState.InGame };
        var player = Survivor();
        // After these 130 frames, a little over 2 s, the survivor can be hurt. The check below
        // makes sure of it, since the immunity seen later must come from the revive.
        Step(130);
        var health = player.PlayerHealthController!;
        var movement = player.PlayerMovementController!;
        Assert.False(health.IsImmune);

        Do(() => _ = Looks(player).ReviveAnimation());
        Step(2);
        Assert.True(health.IsImmune);
        Assert.True(movement.IsStopped);

        // The skin's revive clip names its end; the player gets up then.
        Seconds(1.4f);
        Assert.False(health.IsImmune);
        Assert.False(movement.IsStopped);
    }

    [Fact]
    public void TheZiplineHangsThePlayerUnderTheRopeAndCarriesItToTheRopesEnd()
    {
        var player = Survivor();
        Step(10);
        // The rope runs 10 along x at height 6 and starts off to the side at z 2, so the player
        // has to move on all three axes to reach its end.
        var (start, end) = OnHost(() =>
        {
            var a = new GameObject("Rope Start");
            a.Transform.Position = new Vector3(0, 6, 2);
            var b = new GameObject("Rope End");
            b.Transform.Position = new Vector3(10, 6, 2);
            return (a.Transform, b.Transform);
        });
        var ride = OnHost(() => Looks(player).JumpToZipline(start, end, null));
        Step(2);
        Assert.True(player.PlayerMovementController!.IsStopped);

        // Steps until the ride's task completes, for at most 300 frames or 5 s, so that a ride
        // that gets stuck fails the check below instead of looping forever.
        for (var i = 0; i < 300 && !ride.IsCompleted; i++) Step();

        Assert.True(ride.IsCompleted);
        var at = player.Transform.Position;
        Assert.Equal(10f, at.X, 2);
        Assert.Equal(2f, at.Z, 2);
        // The player hangs below the rope by the worn skin's ZiplineOffset, so the height has to
        // be taken from that skin.
        Assert.Equal(6f - Looks(player).PlayerGFXController!.ZiplineOffset, at.Y, 2);
        Assert.False(player.PlayerMovementController.IsStopped);
    }

    [Fact]
    public void TheLastSkinHiderGoneShowsTheSkinWithItsWeaponPose()
    {
        var looks = Looks(Survivor());
        Step(5);
        looks.SetAimDetail(3);
        var skin = looks.PlayerGFXAnimator!.GameObject;
        object monster = new(), cutscene = new();

        // The monster is added twice but removed once, so hiders count by owner and not by call.
        // The skin comes back only when the cutscene has gone too.
        looks.AddGFXHider(monster);
        looks.AddGFXHider(cutscene);
        looks.AddGFXHider(monster);
        Assert.False(skin.ActiveSelf);
        // Spoils the pose while the skin is hidden. The 3 found at the end can then come only from
        // the pose being set again as the skin is shown.
        looks.PlayerGFXAnimator.SetInteger("WeaponType", -1);

        looks.RemoveGFXHider(monster);
        Assert.False(skin.ActiveSelf);
        looks.RemoveGFXHider(cutscene);
        Assert.True(skin.ActiveSelf);
        Assert.Equal(3, looks.PlayerGFXAnimator.GetInteger("WeaponType"));
    }

    [Fact]
    public void TheRagdollStaysAfterThePlayerAndItsDespawnerClearsItAway()
    {
        GameLinks.Current.Level = () => new TestLevel { CurrentGameState = GameState.InGame };
        var player = Survivor();
        Step(130);
        var skin = Looks(player).PlayerGFXController!;

        // HurtThis takes the change in health, so damage is negative; this much is sure to kill.
        player.PlayerHealthController!.HurtThis(-1e6, player.Transform.Position, new Vector3(0, 2, 4), HealthController.DamageType.Base, true);
        Step(2);

        Assert.Null(PlayerController.Instance);
        Assert.True(skin.IsAlive);
        Assert.True(skin.Rig!.IsRagdoll);
        // A skin still parented to the player would be destroyed with it. It has to be detached to
        // stay as a ragdoll, and it needs the despawner because its player can no longer clear it
        // away.
        Assert.Null(skin.Transform.Parent);
        Assert.NotNull(skin.GetComponent<ZombieDelayDespawn>());
    }

    [Fact]
    public void TheModelFollowsTheWornSkinAndTheBeltMovesToItsHands()
    {
        GameLinks.Current.Level = () => new TestLevel { CurrentGameState = GameState.InGame };
        // Made before the survivor, so that the worn skin can be looked up when the player spawns.
        var skins = OnHost(() => new GameObject("SkinManager").AddComponent<SkinManager>());
        var player = Survivor();
        Step(5);
        var looks = Looks(player);
        Assert.Equal("skin_model_skin_survivor", looks.PlayerGFXController!.SkinName);
        // The old model is kept at hand to check that the change destroys it and does not merely
        // hide it.
        var first = looks.PlayerGFXController;

        Do(() => skins.SetActiveSkin(ItemCatalog.Current.Skins.Single(s => s.ID == "skin_sewer_king")));
        Step(2);

        Assert.Equal("skin_model_skin_sewer_king", looks.PlayerGFXController!.SkinName);
        Assert.False(first.IsAlive);
        // Inactive children are searched as well, so a leftover model that was only switched off
        // would be counted.
        Assert.Single(player.GameObject.GetComponentsInChildren<PlayerGFXController>(true), g => g.IsAlive);
        var hand = player.PlayerWeaponManagementController!.MountPoints[(int)ScriptableWeapon.WeaponPosition.Pistol];
        Assert.NotNull(hand);
        // The mount point has to lie under the new model; one left on the old model would be lost
        // along with it.
        Assert.True(hand.IsChildOf(looks.PlayerGFXController.Transform), hand.GameObject.Name);
    }

    [Fact]
    public void TheFourSkinsLookPlainlyDifferent()
    {
        var looks = SkinTemplates.Names.Select(name =>
        {
            var skin = SkinTemplates.ByName(name)!;
            var shapes = skin.GetComponentsInChildren<ShapeRenderer>(true).ToList();
            var body = skin.GetComponent<HumanoidRig>()!.Part(HumanPart.Body).GameObject.GetComponent<ShapeRenderer>()!.Color;
            // Shapes named after a body part are left out, so the text lists only what a skin adds
            // to the common figure. Together with the body colour it must differ between all four.
            return (name, body, pieces: string.Join(",", shapes.Select(s => s.GameObject.Name).Where(n => !Enum.GetNames<HumanPart>().Contains(n))));
        }).ToList();

        // Both lists are sorted, so the order does not matter, but a skin missing on either side
        // fails.
        Assert.Equal(ItemCatalog.Current.Skins.Select(s => s.SkinPrefab).Order(), looks.Select(l => l.name).Order());
        Assert.Equal(4, looks.Select(l => l.body).Distinct().Count());
        Assert.Equal(4, looks.Select(l => l.pieces).Distinct().Count());
    }

    /// <summary>The events each template's sequences wait for, by template.</summary>
    public static TheoryData<string, string[]> AwaitedEvents
    {
        get
        {
            var data = new TheoryData<string, string[]>();
            foreach (var skin in SkinTemplates.Names)
                data.Add(skin, [PlayerAnimationController.ThrowReleaseEvent, "OnReviveAnimationCompleted", "OnZiplineMountDismount"]);
            data.Add("dash_fx_magnet", ["Explode"]);
            data.Add("dash_fx_monster", ["OnPunchCompleted", "AnimationEnded"]);
            // An empty list means that no event is awaited. The template is still checked, because
            // an event its clips do carry needs a handler.
            data.Add("dash_fx_energy", []);
            data.Add("dash_fx_flame", []);
            return data;
        }
    }

    [Theory, MemberData(nameof(AwaitedEvents))]
    public void EveryTemplateCarriesTheEventsItsSequencesAwaitAndEachReachesAHandler(string template, string[] awaited)
    {
        var root = GameLinks.Current.TemplateByName(template);
        Assert.NotNull(root);
        var fired = new List<string>();
        foreach (var animator in root!.GetComponentsInChildren<Animator>(true))
        {
            foreach (var clip in animator.Controller!.Layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>())
            foreach (var e in clip.Events)
            {
                fired.Add(e.FunctionName);
                // GetMethod by name finds public methods only, so a handler made private fails
                // here; one with overloads makes the lookup throw.
                Assert.True(animator.GameObject.Components.Any(c => c.GetType().GetMethod(e.FunctionName) is not null),
                    $"{template}: nothing on '{animator.GameObject.Name}' receives {e.FunctionName}");
            }
        }
        // Every awaited event must be fired by some clip, or the sequence waiting for it would
        // have nothing to resume it. Clips may fire others besides.
        Assert.Empty(awaited.Except(fired));
        if (template.StartsWith(SkinTemplates.Prefix, StringComparison.Ordinal))
        {
            var graph = root.GetComponent<Animator>()!.Controller!;
            var dashLayer = graph.Layers[PlayerAnimationController.DashLayer];
            // Only skins have this layer. Its states starting with Dash must be exactly these
            // three, and at least one dash of the catalogue has to name a state in the layer.
            Assert.Equal(["DashMonster", "DashRoll", "DashSlide"], dashLayer.States.Select(s => s.Name).Where(n => n.StartsWith("Dash")).Order());
            Assert.Contains(ItemCatalog.Current.Dashes, d => dashLayer.States.Any(s => s.Name == d.AnimatorStateName));
        }
    }
}
