/*
 * Builds the bank that AudioSystemTests installs before each of its tests. Each event pairs a path
 * and a bus with a function that synthesizes its clip, and those tests count on the clip lengths,
 * volumes and fade times set here, so a change of number means a change in their expected values.
 */
using Marrowgate.Engine.Audio;

namespace Marrowgate.Engine.Tests.Audio;

/// <summary>A few sounds of the kinds a game authors: two music loops, a short shot, a world groan and a world loop.</summary>
static class AudioTestBank
{
    public const string SfxBus = "bus:/SFX";
    public const string MusicBus = "bus:/Music";
    public const string HubMusic = "event:/Test/Music/Hub";
    public const string LevelMusic = "event:/Test/Music/Level";
    public const string PistolShot = "event:/Test/Shot";
    public const string ZombieGroan = "event:/Test/Groan";
    public const string FlameLoop = "event:/Test/FlameLoop";

    public static AudioBank Create()
    {
        var bank = new AudioBank();
        // Both music events use this one recipe, so they differ only in path.
        SoundClip Music() => new Synth(8f).Tone(0f, 8f, 110f, 110f, Wave.Saw, 0.4f, attack: 0f).Build(loop: true);
        bank.Add(new AudioEventDescription(HubMusic, MusicBus, Music) { Is3D = false, Volume = 0.6f, FadeOut = 1f });
        bank.Add(new AudioEventDescription(LevelMusic, MusicBus, Music) { Is3D = false, Volume = 0.6f, FadeOut = 1f });
        // Built without looping, so a shot ends after 0.2 s with nobody stopping it.
        bank.Add(new AudioEventDescription(PistolShot, SfxBus, () => new Synth(0.2f).Noise(0f, 0.18f, 0.7f, 6000f, decay: 25f).Build()));
        bank.Add(new AudioEventDescription(ZombieGroan, SfxBus, () => new Synth(1.05f).Tone(0f, 1f, 95f, 75f, Wave.Saw, 0.35f, 0.15f, 1.5f).Build()) { Volume = 0.7f });
        bank.Add(new AudioEventDescription(FlameLoop, SfxBus, () => new Synth(1f).Noise(0f, 1f, 0.45f, 1400f, attack: 0f).Build(loop: true)) { Volume = 0.8f });
        return bank;
    }
}
