/*
 * Builds the bank of synthesised sound events that the rest of the game refers to by path. Create
 * gives the bank one description per path constant, each pairing a bus and playback settings with
 * a function that renders the clip, so Create itself renders nothing. Effects go through its local
 * helper to the SFX bus; the two music loops are added directly to the music bus, because they
 * also need the muffle settings. AudioManager takes the music paths as its default tracks and
 * drives both through the shared muffle parameter. The class holds no mutable state.
 */
using Marrowgate.Engine.Audio;

namespace Marrowgate.Managers;

/// <summary>
/// The game's sound events, every one rendered by <see cref="Synth"/>: weapons, hits, explosions, pickups, coins,
/// interface clicks, footsteps, zombies, warnings and the two music loops (hub and level), whose "music_muffle"
/// parameter closes a low-pass over them.
/// </summary>
public static class SynthBank
{
    public const string SfxBus = "bus:/SFX";
    public const string MusicBus = "bus:/Music";
    /// <summary>
    /// Create uses this name both as the parameter's key and as the low-pass control, and
    /// AudioManager.StepMuffle sets it on both music instances with a value between 0 and 1. The
    /// three uses must stay the same name for muffling to reach the filter.
    /// </summary>
    public const string MuffleParameter = "music_muffle";
    /// <summary>The music's gain at full muffle: under a screen it sounds further off as well as duller.</summary>
    public const float MuffledMusicGain = 0.6f;

    /// <summary>
    /// Each path below is the key under which Create registers a sound, so a new constant also
    /// needs its own registration there. The folders in a path do not choose the bus; that is
    /// passed separately.
    /// </summary>
    public const string PistolShot = "event:/SFX/Weapons/PistolShot";
    public const string ShotgunShot = "event:/SFX/Weapons/ShotgunShot";
    public const string SniperShot = "event:/SFX/Weapons/SniperShot";
    public const string MinigunLoop = "event:/SFX/Weapons/MinigunLoop";
    public const string FlameLoop = "event:/SFX/Weapons/FlameLoop";
    public const string LaserLoop = "event:/SFX/Weapons/LaserLoop";
    public const string RocketLaunch = "event:/SFX/Weapons/RocketLaunch";
    public const string MeleeSwing = "event:/SFX/Weapons/MeleeSwing";
    public const string Throw = "event:/SFX/Weapons/Throw";
    public const string Explosion = "event:/SFX/Explosion";
    public const string Hit = "event:/SFX/Hit";
    public const string ZombieDeath = "event:/SFX/Zombies/Death";
    public const string ZombieGroan = "event:/SFX/Zombies/Groan";
    public const string Pickup = "event:/SFX/Pickups/Pickup";
    public const string Coin = "event:/SFX/Pickups/Coin";
    public const string Chest = "event:/SFX/Pickups/Chest";
    public const string UiClick = "event:/SFX/UI/Click";
    public const string Upgrade = "event:/SFX/UI/Upgrade";
    public const string WheelTick = "event:/SFX/UI/WheelTick";
    public const string Footstep = "event:/SFX/Player/Footstep";
    public const string Jump = "event:/SFX/Player/Jump";
    public const string Impact = "event:/SFX/Player/Impact";
    public const string Revive = "event:/SFX/Player/Revive";
    public const string ExitHole = "event:/SFX/Level/ExitHole";
    public const string Warning = "event:/SFX/Level/Warning";
    /// <summary>
    /// AudioManager keeps one instance of each of these two tracks and cross-fades between them, so
    /// both must be registered as loops.
    /// </summary>
    public const string HubMusic = "event:/Music/Hub";
    public const string LevelMusic = "event:/Music/Level";

    public static AudioBank Create()
    {
        var bank = new AudioBank();
        // The defaults suit a sound in the world: full volume and 3D. Calls state only what
        // differs, and pass a function, not a finished clip.
        void Sfx(string path, Func<SoundClip> render, float volume = 1f, bool is3D = true) =>
            bank.Add(new AudioEventDescription(path, SfxBus, render) { Volume = volume, Is3D = is3D });

        Sfx(PistolShot, () => new Synth(0.2f).Noise(0f, 0.18f, 0.7f, 6000f, decay: 25f).Tone(0f, 0.12f, 180f, 60f, Wave.Sine, 0.6f, decay: 30f).Build());
        Sfx(ShotgunShot, () => new Synth(0.4f).Noise(0f, 0.38f, 0.9f, 3500f, decay: 12f).Tone(0f, 0.25f, 120f, 40f, Wave.Sine, 0.7f, decay: 14f).Build());
        Sfx(SniperShot, () => new Synth(0.55f).Noise(0f, 0.5f, 0.8f, 8000f, decay: 9f).Tone(0f, 0.2f, 300f, 50f, Wave.Saw, 0.4f, decay: 18f).Build());
        // Eight bursts 0.0625 s apart fill the 0.5 s clip exactly (8 × 0.0625 = 0.5). The last
        // starts at 0.4375 s and its noise ends at 0.4975 s, so the gap across the loop point
        // equals the others and the firing rhythm stays even at 16 bursts per second. Changing the
        // count or spacing means changing the clip length too.
        Sfx(MinigunLoop, () =>
        {
            var s = new Synth(0.5f);
            for (var i = 0; i < 8; i++) s.Noise(i * 0.0625f, 0.06f, 0.6f, 5000f, decay: 45f).Tone(i * 0.0625f, 0.05f, 150f, 70f, Wave.Sine, 0.4f, decay: 50f);
            return s.Build(loop: true);
        }, 0.8f);
        // Both noise layers last the whole clip with no attack, so the flame does not swell in
        // again at each repeat.
        Sfx(FlameLoop, () => new Synth(1f).Noise(0f, 1f, 0.45f, 1400f, attack: 0f).Noise(0f, 1f, 0.12f, 5000f, attack: 0f).Build(loop: true), 0.8f);
        Sfx(LaserLoop, () => new Synth(0.5f).Tone(0f, 0.5f, 220f, 220f, Wave.Saw, 0.18f, attack: 0f).Tone(0f, 0.5f, 443f, 443f, Wave.Sine, 0.12f, attack: 0f)
            .Noise(0f, 0.5f, 0.06f, 7000f, attack: 0f).Build(loop: true), 0.6f);
        Sfx(RocketLaunch, () => new Synth(0.8f).Noise(0f, 0.8f, 0.7f, 2000f, 0.05f, 3f).Tone(0f, 0.6f, 80f, 200f, Wave.Saw, 0.25f, 0.05f, 3f).Build());
        Sfx(MeleeSwing, () => new Synth(0.25f).Noise(0f, 0.22f, 0.6f, 2500f, 0.06f, 10f).Build(), 0.8f);
        Sfx(Throw, () => new Synth(0.2f).Noise(0f, 0.18f, 0.5f, 1500f, 0.04f, 12f).Build(), 0.8f);
        Sfx(Explosion, () => new Synth(1.3f).Noise(0f, 1.25f, 1f, 1200f, decay: 3.5f).Tone(0f, 0.8f, 60f, 30f, Wave.Sine, 0.8f, decay: 4f).Build());
        Sfx(Hit, () => new Synth(0.1f).Noise(0f, 0.08f, 0.6f, 3000f, decay: 40f).Tone(0f, 0.06f, 220f, 110f, Wave.Square, 0.3f, decay: 40f).Build(), 0.8f);
        Sfx(ZombieDeath, () => new Synth(0.65f).Tone(0f, 0.6f, 140f, 60f, Wave.Saw, 0.4f, 0.02f, 4f).Noise(0f, 0.4f, 0.3f, 800f, decay: 6f).Build());
        Sfx(ZombieGroan, () => new Synth(1.05f).Tone(0f, 1f, 95f, 75f, Wave.Saw, 0.35f, 0.15f, 1.5f).Tone(0f, 0.9f, 190f, 150f, Wave.Sine, 0.15f, 0.15f, 1.5f).Build(), 0.7f);
        // The second sweep starts at 0.08 s, before the first ends at 0.12 s, and takes up the 990
        // Hz the first one reaches, so the two join into one rising chirp.
        Sfx(Pickup, () => new Synth(0.25f).Tone(0f, 0.12f, 660f, 990f, Wave.Sine, 0.4f, decay: 8f).Tone(0.08f, 0.15f, 990f, 1320f, Wave.Sine, 0.4f, decay: 10f).Build(), 0.7f);
        Sfx(Coin, () => new Synth(0.4f).Tone(0f, 0.08f, 988f, 988f, Wave.Square, 0.3f).Tone(0.07f, 0.3f, 1319f, 1319f, Wave.Square, 0.3f, decay: 8f).Build(), 0.6f);
        Sfx(Chest, () => new Synth(0.6f).Tone(0f, 0.2f, 300f, 500f, Wave.Triangle, 0.4f, decay: 6f)
            .Notes(0.15f, 0.08f, 0.3f, Wave.Sine, 0.25f, 9f, 1319f, 1568f, 2093f).Build(), 0.8f);
        // Interface sounds turn 3D off because a click on a screen has no place in the world; the
        // warning at the end does the same.
        Sfx(UiClick, () => new Synth(0.04f).Tone(0f, 0.03f, 1200f, 1200f, Wave.Sine, 0.5f, 0.001f, 80f).Noise(0f, 0.01f, 0.2f, 5000f).Build(), 0.6f, is3D: false);
        Sfx(Upgrade, () => new Synth(0.7f).Notes(0f, 0.09f, 0.35f, Wave.Triangle, 0.35f, 7f, Synth.Note(72), Synth.Note(76), Synth.Note(79), Synth.Note(84)).Build(), 0.8f, is3D: false);
        Sfx(WheelTick, () => new Synth(0.03f).Tone(0f, 0.02f, 2000f, 2000f, Wave.Sine, 0.4f, 0.001f, 120f).Build(), 0.6f, is3D: false);
        Sfx(Footstep, () => new Synth(0.1f).Noise(0f, 0.09f, 0.4f, 900f, decay: 35f).Build(), 0.5f);
        Sfx(Jump, () => new Synth(0.16f).Tone(0f, 0.15f, 300f, 600f, Wave.Square, 0.3f, decay: 8f).Build(), 0.6f);
        Sfx(Impact, () => new Synth(0.5f).Noise(0f, 0.5f, 0.8f, 600f, decay: 6f).Tone(0f, 0.4f, 70f, 35f, Wave.Sine, 0.8f, decay: 6f).Build());
        Sfx(Revive, () => new Synth(0.7f).Notes(0f, 0.12f, 0.3f, Wave.Sine, 0.4f, 6f, Synth.Note(72), Synth.Note(76), Synth.Note(79), Synth.Note(84)).Build(), 0.8f);
        Sfx(ExitHole, () => new Synth(0.65f).Tone(0f, 0.6f, 200f, 800f, Wave.Sine, 0.4f, 0.05f, 2f).Noise(0f, 0.6f, 0.2f, 2000f, 0.1f, 3f).Build(), 0.8f);
        // Three equal beeps start at 0, 0.25 and 0.5 s, each 0.15 s long. The clip lasts three
        // whole steps, 0.75 s.
        Sfx(Warning, () => new Synth(0.75f).Notes(0f, 0.25f, 0.15f, Wave.Square, 0.3f, 0f, 880f, 880f, 880f).Build(), 0.7f, is3D: false);

        // Both tracks start unmuffled. This has to match AudioManager's initial muffle of 0, since
        // StepMuffle sends nothing until its target differs from the current value.
        var muffled = new Dictionary<string, float> { [MuffleParameter] = 0f };
        bank.Add(new AudioEventDescription(HubMusic, MusicBus, RenderHubMusic) { Is3D = false, Volume = 0.6f, FadeOut = 1f, Parameters = muffled, LowPassParameter = MuffleParameter, MuffledGain = MuffledMusicGain });
        bank.Add(new AudioEventDescription(LevelMusic, MusicBus, RenderLevelMusic) { Is3D = false, Volume = 0.6f, FadeOut = 1f, Parameters = muffled, LowPassParameter = MuffleParameter, MuffledGain = MuffledMusicGain });
        return bank;
    }

    /// <summary>Eight calm seconds: pads, a walking bass and a soft arpeggio over four chords.</summary>
    static SoundClip RenderHubMusic()
    {
        // Each row is one chord of note numbers lasting 2 s, so four rows fill the 8 s clip;
        // another row needs a longer clip. The first number is the one the bass is built from, and
        // the arpeggio's k % 3 relies on three notes per row.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var s = new Synth(8f);
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 2f;
            foreach (var n in chords[c]) s.Tone(start, 2f, Synth.Note(n), Synth.Note(n), Wave.Triangle, 0.07f, 0.3f, 0.3f);
            s.Tone(start, 1f, Synth.Note(chords[c][0] - 24), Synth.Note(chords[c][0] - 24), Wave.Sine, 0.25f, 0.01f, 1.5f);
            // The bass moves up 7 note numbers for the chord's second half: with 57 as the first
            // note it plays 33, then 40.
            s.Tone(start + 1f, 1f, Synth.Note(chords[c][0] - 17), Synth.Note(chords[c][0] - 17), Wave.Sine, 0.2f, 0.01f, 1.5f);
            for (var k = 0; k < 8; k++)
            {
                // Steps through the chord 12 above the pads, and 12 higher again from the fifth
                // step. The first chord gives 69, 72, 76, 69, 84, 88, 81, 84; the cycle of three
                // does not restart at the jump, so the upper half begins on the chord's second
                // note.
                var n = chords[c][k % 3] + (k >= 4 ? 12 : 0) + 12;
                s.Tone(start + k * 0.25f, 0.25f, Synth.Note(n), Synth.Note(n), Wave.Sine, 0.06f, 0.004f, 6f);
            }
        }
        return s.Build(loop: true);
    }

    /// <summary>Eight driving seconds: kick, hats, an eighth-note bass and a square lead.</summary>
    static SoundClip RenderLevelMusic()
    {
        int[][] chords = [[52, 55, 59], [48, 52, 55], [50, 54, 57], [47, 51, 54]];
        var s = new Synth(8f);
        // Sixteen beats of 0.5 s span the 8 s clip. The kick drops from 120 to 45 Hz on the beat,
        // and the hat falls 0.25 s later, halfway to the next one.
        for (var beat = 0; beat < 16; beat++)
        {
            s.Tone(beat * 0.5f, 0.15f, 120f, 45f, Wave.Sine, 0.5f, 0.002f, 20f);
            s.Noise(beat * 0.5f + 0.25f, 0.04f, 0.08f, 9000f, decay: 60f);
        }
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 2f;
            for (var k = 0; k < 8; k++)
            {
                var bass = Synth.Note(chords[c][0] - 12);
                s.Tone(start + k * 0.25f, 0.24f, bass, bass, Wave.Saw, 0.16f, 0.004f, 8f);
                // Doubling k before the remainder visits the chord's notes in the order 0, 2, 1,
                // so the lead leaps instead of climbing: the first chord gives 64, 71, 67, 64, 71,
                // 67, 64, 71. Bass and lead share the 0.25 s grid, eight steps to a chord.
                var lead = Synth.Note(chords[c][(k * 2) % 3] + 12);
                s.Tone(start + k * 0.25f, 0.2f, lead, lead, Wave.Square, 0.05f, 0.004f, 10f);
            }
        }
        return s.Build(loop: true);
    }
}
