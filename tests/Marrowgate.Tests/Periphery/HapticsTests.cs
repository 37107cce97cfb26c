/*
 * Checks when HapticManager lets a vibration through, using a RecordingHaptics motor in place of
 * the platform's. The constructor installs the motor before anything plays; each test may then
 * prepare the preferences, calls Boot to apply the settings, and runs frames of a chosen length to
 * move game time. What reached the motor is read from its Played list. The button test goes
 * without Boot's settings alone and builds a small scene with its own HapticManager.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Platform;
using Marrowgate.UI;
using Type = Marrowgate.Managers.HapticManager.HapticType;

namespace Marrowgate.Tests.Periphery;

/// <summary>The haptics: the 0.075 s gap in game time, both switches, and the buzz of the scene's buttons.</summary>
[Collection("Game")]
public sealed class HapticsTests : IDisposable
{
    /// <summary>
    /// Shared with the host, so a test can write a setting before Boot and have Initialize read it.
    /// </summary>
    readonly MemoryPrefsStore store = new();
    readonly GameHost host;
    readonly RecordingHaptics motor = new();

    public HapticsTests()
    {
        host = new GameHost(store);
        host.Invoke(() => PlatformServices.Current.Haptics = motor);
    }

    public void Dispose() => host.Dispose();

    void Boot() => host.Invoke(WorldGameSettingsHandler.Initialize);

    void Play(Type type) => host.Invoke(() => HapticManager.PlayHaptic(type));

    /// <summary>
    /// Gap in seconds and the number of haptics expected: 0.05 is under 0.075, so the second is
    /// dropped; 0.08 is over it, so both play; 0 puts both calls in the same frame.
    /// </summary>
    public static TheoryData<float, int> Gaps() => new() { { 0.05f, 1 }, { 0.08f, 2 }, { 0f, 1 } };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void ASecondHapticInsideTheGapIsDropped(float gap, int played)
    {
        Boot();
        // Thirty frames are half a second of game time, so the first haptic does not depend on the
        // clock's start.
        host.Run(30, 1f / 60f);
        Play(Type.CollectItem);
        if (gap > 0) host.Run(1, gap);
        Play(Type.CollectItem);
        Assert.Equal(played, motor.Played.Count);
        Assert.All(motor.Played, p => Assert.Equal((0.05f, 0.1f, 0.05f), p));
    }

    [Fact]
    public void NothingNewPlaysWhileTimeStands()
    {
        Boot();
        host.Run(30, 1f / 60f);
        Play(Type.FireWeapon);
        host.Invoke(() => Time.TimeScale = 0f);
        // Sixty frames would be a full second, far beyond the gap, but at time scale 0 game time
        // does not advance and the second shot still falls inside it.
        host.Run(60, 1f / 60f);
        Play(Type.FireWeapon);
        Assert.Single(motor.Played);
    }

    [Fact]
    public void SwitchingHapticsBackOnPlaysAtOnce()
    {
        store.SetInt(WorldGameSettingsHandler.HapticEnabledKey, 0);
        Boot();
        host.Run(30, 1f / 60f);
        Play(Type.PressButton);
        Assert.Empty(motor.Played);
        Assert.False(HapticManagerActive());

        host.Invoke(() => WorldGameSettingsHandler.SetHapticActivationStatus(true));
        // No frame runs between switching on and playing, so the haptic refused above must not
        // have started a gap of its own.
        Play(Type.PressButton);
        Assert.Equal([(0.075f, 0.1f, 0.05f)], motor.Played);

        // Ten frames are about 0.167 s, past the gap, so the silence that follows comes from the
        // switch and not from the gap.
        host.Run(10, 1f / 60f);
        host.Invoke(() => WorldGameSettingsHandler.SetHapticActivationStatus(false));
        Play(Type.PressButton);
        Assert.Single(motor.Played);
    }

    bool HapticManagerActive()
    {
        var active = true;
        host.Invoke(() => active = HapticManager.IsActive);
        return active;
    }

    [Fact]
    public void EveryButtonAndToggleUnderTheRegistryBuzzesInactiveOnesToo()
    {
        Boot();
        Button? button = null, other = null;
        Toggle? toggle = null;
        host.Invoke(() =>
        {
            var root = new GameObject("UICanvasManager");
            // The tree is built while switched off, so UICanvasManager wakes only once the button
            // and the hidden toggle are in place.
            root.SetActive(false);
            button = UIKit.Button(root.Transform, "Button", Vector2.Zero, Vector2.Zero, Vector2.One, default, () => { });
            var hidden = new GameObject("Hidden", root.Transform);
            hidden.SetActive(false);
            toggle = hidden.AddComponent<Toggle>();
            root.AddComponent<UICanvasManager>();
            root.SetActive(true);
            // Lies outside the UICanvasManager's tree, so its click must stay silent.
            other = UIKit.Button(new GameObject("Elsewhere").Transform, "Other", Vector2.Zero, Vector2.Zero, Vector2.One, default, () => { });
            new GameObject("HapticManager").AddComponent<HapticManager>();
        });
        host.Run(30, 1f / 60f);
        Assert.Equal(1, motor.Initialized);
        host.Invoke(() => other!.Click());
        Assert.Empty(motor.Played);
        host.Invoke(() => button!.Click());
        // Six frames are 0.1 s, enough to clear the 0.075 s gap; without them the toggle's buzz
        // would be dropped and the count would be 1.
        host.Run(6, 1f / 60f);
        host.Invoke(() => toggle!.IsOn = !toggle.IsOn);
        Assert.Equal(2, motor.Played.Count);
        Assert.All(motor.Played, p => Assert.Equal(HapticManager.Patterns[Type.PressButton].Amplitude, p.Amplitude));
    }

    [Fact]
    public void TheInstanceIsFoundInTheSceneWhenNoneIsRegistered()
    {
        HapticManager? found = null;
        host.Invoke(() =>
        {
            var go = new GameObject("Off");
            // The manager sits on an inactive object, so Instance has to search inactive objects
            // too.
            go.SetActive(false);
            var manager = go.AddComponent<HapticManager>();
            found = HapticManager.Instance;
            Assert.Same(manager, found);
        });
        Assert.NotNull(found);
    }
}
