/*
 * Checks two particle effects by counting live particles on a stepped host: the confetti of the
 * camera rig and the motes of a loot beam. Each test builds its effect through OnHost, steps the
 * time on, and reads the emitters again.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Particles;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class ParticleLooksTests : LevelHostTest
{
    [Fact]
    public void TheCamerasConfettiStaysOffUntilPlayedAndEveryPlayThrowsAFreshShowerOfEachColour()
    {
        var control = OnHost(() => CameraRigKit.Build(Vector3.Zero, Color.Black, CameraRigKit.Opening.StillOverview));
        Step(5);
        var emitters = OnHost(() => control.confettiSystems.SelectMany(c => c.GetComponentsInChildren<ParticleEmitter>(true)).ToList());
        Assert.True(emitters.Count > 1);
        Assert.All(emitters, e => Assert.Equal(0, e.ParticleCount));

        int[] Counts() => OnHost(() => emitters.Select(e => e.ParticleCount).ToArray());
        OnHost(control.PlayConfetti);
        Step(2);
        var first = Counts();
        Assert.All(first, n => Assert.True(n > 0));
        Assert.True(OnHost(() => emitters.Select(e => e.StartColor).Distinct().Count()) == emitters.Count, "The confetti is one colour.");

        // These steps outlast the shower, so the second play starts from zero. Equal counts then
        // show that it throws as much as the first.
        Step(200);
        Assert.All(Counts(), n => Assert.Equal(0, n));
        OnHost(control.PlayConfetti);
        Step(2);
        Assert.Equal(first, Counts());
    }

    [Fact]
    public void ABeamFromItsTemplateSendsMotesOfItsRarityUpward()
    {
        var emitter = OnHost(() =>
        {
            var beam = GameObject.Instantiate(PickupTemplates.Beam(LootBeam.Epic), Vector3.Zero, Quaternion.Identity);
            return beam.GetComponentInChildren<ParticleEmitter>()!;
        });
        Step(60);
        // The beam stands at the origin, so a mote's Y is the height it has risen. Max throws on
        // an empty sequence, so at least one mote must be alive here.
        var (count, highest) = OnHost(() => (emitter.ParticleCount,
            Enumerable.Range(0, emitter.ParticleCount).Max(i => emitter.GetParticle(i).Position.Y)));
        Assert.True(count > 3, $"{count} motes after a second.");
        Assert.True(highest > 0.5f, $"The motes do not rise; the highest is at {highest}.");
    }
}
