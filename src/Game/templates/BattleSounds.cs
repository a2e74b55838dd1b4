// The battle's sounds, synthesised once per process at first use (a few hundred milliseconds of samples each,
// shared by every world). Lists are laid out by the indexes the battle plays them by:
//   UI (SoundUI):          0 refusal, 1 win jingle, 2 loss jingle, 3 win banner, 4 pickup / bean, 5 coin
//   soundUI (ListSound):   1 rewards won, 2 rewards lost, 3 win banner, 4 lose banner, 5 revive
//   soundHit:              0 hit, 1 fall
//   Tu_KidArko (charges):  0 special 1, 1 .., 3 transform, 4 special 2
//   Skill_KidArko:         0 beam, 2 shot, 3 power-up, 4 ki ball, 5 final throw
//   enemy sounds:          0 charge, 1 fire, 2 volley, 3 blast / heal, 4 death, 5 hit, 8 melee hit
//   enemy voices:          1 shout, 3 grunt, 4 death cry
//   hero voices:           0..5 skill shouts, 6 fall
namespace Stickstorm.Game.Templates;

/// <summary>
/// Builds the clips in the constructor of one Bank held in a Lazy, so the first read of Clips pays
/// for the synthesis and later reads return the same object. Clips start as tones, sweeps or noise,
/// are often layered with Mix, and then go into arrays whose positions are the numbers callers play
/// them by. Jingle and Voice are recipes over the same synth calls, and Tune sequences the music.
/// Moving an array entry changes what an existing index plays.
/// </summary>
public static class BattleSounds
{
    /// <summary>
    /// Lazy's default mode lets one thread run the constructor while others wait, and an exception
    /// thrown there is kept and thrown again, so a failed build is not retried.
    /// </summary>
    static readonly Lazy<Bank> bank = new(() => new Bank());

    public static Bank Clips => bank.Value;

    public sealed class Bank
    {
        /// <summary>
        /// Only the references are readonly; the elements can still be written, and a write would
        /// be heard by every user of the bank.
        /// </summary>
        public readonly AudioClip[] ui, listUi, hit, tu, skill, enemy, enemyVoice, heroVoice, brontarVoice;
        public readonly AudioClip shot, dragon, pet, battleTune;

        internal Bank()
        {
            var blip = SoundSynth.Tone("ui-blip", 880f, 0.06f, Wave.Square, Envelope.Pluck, 0.3f);
            var refuse = SoundSynth.Sweep("ui-refuse", 320f, 180f, 0.18f, Wave.Square, Envelope.Pluck, 0.35f);
            // The second number of each layer is its start in seconds: the first note lasts 0.08 s
            // and the second enters at 0.07 s, so they overlap by 0.01 s and the whole takes 0.19
            // s.
            var pickup = SoundSynth.Mix("ui-pickup", (SoundSynth.Tone("p1", 988f, 0.08f, Wave.Triangle, Envelope.Pluck, 0.4f), 0f, 1f),
                (SoundSynth.Tone("p2", 1319f, 0.12f, Wave.Triangle, Envelope.Pluck, 0.4f), 0.07f, 1f));
            var coin = SoundSynth.Mix("ui-coin", (SoundSynth.Tone("c1", 1568f, 0.06f, Wave.Square, Envelope.Pluck, 0.25f), 0f, 1f),
                (SoundSynth.Tone("c2", 2093f, 0.14f, Wave.Square, Envelope.Pluck, 0.25f), 0.05f, 1f));
            var win = Jingle("jingle-win", "C5 E5 G5 C6", 0.11f, Wave.Square);
            var lose = Jingle("jingle-lose", "G4 Eb4 C4", 0.18f, Wave.Triangle);
            var fanfare = Jingle("banner-win", "G4 C5 E5 G5 E5 G5", 0.09f, Wave.Square);
            var gloom = Jingle("banner-lose", "E4 D4 C4 B3", 0.16f, Wave.Saw);
            var revive = SoundSynth.Sweep("revive", 300f, 1200f, 0.5f, Wave.Sine, Envelope.Swell, 0.5f);
            ui = new[] { refuse, win, lose, fanfare, pickup, coin, blip };
            // Slot 0 is the plain blip, and slots 1 to 3 reuse the same clips that ui holds at
            // those numbers.
            listUi = new[] { blip, win, lose, fanfare, gloom, revive };

            var thud = SoundSynth.Mix("hit", (SoundSynth.Noise("hn", 0.12f, Envelope.Pluck, 0.6f, 0.35f), 0f, 1f),
                (SoundSynth.Sweep("ht", 180f, 60f, 0.12f, Wave.Sine, Envelope.Pluck, 0.7f), 0f, 1f));
            var fall = SoundSynth.Mix("fall", (SoundSynth.Noise("fn", 0.5f, new Envelope(0.005f, 0.2f, 0.3f, 0.2f), 0.6f, 0.25f), 0f, 1f),
                (SoundSynth.Sweep("ft", 220f, 40f, 0.5f, Wave.Saw, Envelope.Pluck, 0.4f), 0f, 1f));
            hit = new[] { thud, fall };

            var charge = SoundSynth.Sweep("charge", 120f, 520f, 0.9f, Wave.Saw, Envelope.Swell, 0.28f);
            var bigCharge = SoundSynth.Sweep("charge-big", 80f, 700f, 1.4f, Wave.Saw, Envelope.Swell, 0.3f);
            var powerUp = SoundSynth.Mix("power-up", (SoundSynth.Sweep("pu", 90f, 900f, 1.1f, Wave.Saw, Envelope.Swell, 0.3f), 0f, 1f),
                (SoundSynth.Noise("pn", 1.1f, Envelope.Swell, 0.25f, 0.6f), 0f, 1f));
            // Slots 0 and 1 share one clip, and so do 2 and 4, so five indexes need only three
            // clips.
            tu = new[] { charge, charge, bigCharge, powerUp, bigCharge };

            var beam = SoundSynth.Mix("beam", (SoundSynth.Noise("bn", 0.9f, new Envelope(0.01f, 0.3f, 0.5f, 0.3f), 0.4f, 0.7f), 0f, 1f),
                (SoundSynth.Sweep("bt", 900f, 300f, 0.9f, Wave.Square, Envelope.Pluck, 0.2f), 0f, 1f));
            shot = SoundSynth.Sweep("shot", 1400f, 380f, 0.16f, Wave.Square, Envelope.Pluck, 0.28f);
            var ball = SoundSynth.Mix("ki-ball", (SoundSynth.Sweep("kb", 600f, 120f, 0.5f, Wave.Saw, Envelope.Pluck, 0.3f), 0f, 1f),
                (SoundSynth.Noise("kn", 0.5f, Envelope.Pluck, 0.4f, 0.5f), 0f, 1f));
            var boom = SoundSynth.Mix("boom", (SoundSynth.Noise("bo", 0.8f, new Envelope(0.005f, 0.3f, 0.3f, 0.3f), 0.7f, 0.3f), 0f, 1f),
                (SoundSynth.Sweep("bs", 120f, 35f, 0.8f, Wave.Sine, Envelope.Pluck, 0.8f), 0f, 1f));
            // The shot fills slot 1 as well as 2, which keeps powerUp, ball and boom at 3, 4 and
            // 5.
            skill = new[] { beam, shot, shot, powerUp, ball, boom };

            var enemyFire = SoundSynth.Sweep("e-fire", 900f, 260f, 0.2f, Wave.Saw, Envelope.Pluck, 0.25f);
            var volley = SoundSynth.Sweep("e-volley", 1200f, 500f, 0.12f, Wave.Square, Envelope.Pluck, 0.2f);
            var blast = SoundSynth.Mix("e-blast", (SoundSynth.Noise("eb", 0.4f, Envelope.Pluck, 0.5f, 0.5f), 0f, 1f),
                (SoundSynth.Sweep("et", 300f, 80f, 0.4f, Wave.Saw, Envelope.Pluck, 0.3f), 0f, 1f));
            var eCharge = SoundSynth.Sweep("e-charge", 90f, 300f, 0.6f, Wave.Saw, Envelope.Swell, 0.2f);
            var death = SoundSynth.Mix("e-death", (SoundSynth.Noise("dn", 0.6f, new Envelope(0.005f, 0.25f, 0.3f, 0.25f), 0.6f, 0.35f), 0f, 1f),
                (SoundSynth.Sweep("dt", 400f, 60f, 0.6f, Wave.Square, Envelope.Pluck, 0.25f), 0f, 1f));
            var smack = SoundSynth.Noise("e-smack", 0.09f, Envelope.Pluck, 0.55f, 0.7f);
            // The ordinary hit thud fills 5, 6 and 7, which keeps the smack at 8; dropping a
            // repeat would shift it.
            enemy = new[] { eCharge, enemyFire, volley, blast, death, thud, thud, thud, smack };

            // Without a fourth argument Voice ends at 0.8 of its starting pitch, so this one falls
            // from 220 to 176 Hz; the cry passes 90 and drops much further.
            var shout = Voice("v-shout", 220f, 0.35f);
            var grunt = Voice("v-grunt", 140f, 0.16f);
            var cry = Voice("v-cry", 300f, 0.6f, 90f);
            enemyVoice = new[] { grunt, shout, shout, grunt, cry };

            heroVoice = new[] { Voice("h-ha", 330f, 0.2f), Voice("h-hi", 420f, 0.14f), Voice("h-ya", 380f, 0.16f), Voice("h-rah", 260f, 0.5f), Voice("h-hah", 300f, 0.3f), Voice("h-kah", 280f, 0.45f), Voice("h-ugh", 240f, 0.5f, 90f) };
            // Same order and lengths as heroVoice at roughly three quarters of the pitch, so an
            // index means the same shout in both; change them together.
            brontarVoice = new[] { Voice("b-ha", 250f, 0.2f), Voice("b-hi", 320f, 0.14f), Voice("b-ya", 290f, 0.16f), Voice("b-rah", 200f, 0.5f), Voice("b-hah", 230f, 0.3f), Voice("b-kah", 210f, 0.45f), Voice("b-ugh", 190f, 0.5f, 70f) };

            dragon = SoundSynth.Mix("dragon", (SoundSynth.Sweep("dr", 160f, 60f, 1.2f, Wave.Saw, Envelope.Swell, 0.3f), 0f, 1f),
                (SoundSynth.Noise("dn2", 1.2f, Envelope.Swell, 0.35f, 0.3f), 0f, 1f));
            pet = SoundSynth.Sweep("pet", 700f, 250f, 0.25f, Wave.Saw, Envelope.Pluck, 0.25f);
            battleTune = Tune();
        }

        /// <summary>
        /// Starts the notes one step apart but lets each ring for 1.8 steps, so neighbours overlap.
        /// The win jingle's fourth note starts at 3 x 0.11 = 0.33 s and lasts 0.198 s, ending at
        /// 0.528 s.
        /// </summary>
        static AudioClip Jingle(string name, string notes, float step, Wave wave)
        {
            var parts = notes.Split(' ');
            var list = new List<(AudioClip, float, float)>();
            for (int i = 0; i < parts.Length; i++)
                list.Add((SoundSynth.Tone(name + i, SoundSynth.NoteHz(parts[i]), step * 1.8f, wave, Envelope.Pluck, 0.3f), i * step, 1f));
            return SoundSynth.Mix(name, list.ToArray());
        }

        // A voice-like shout: a buzzy tone with a little breath, falling in pitch.
        static AudioClip Voice(string name, float hz, float seconds, float toHz = 0f) =>
            SoundSynth.Mix(name, (SoundSynth.Sweep(name + "-t", hz, toHz > 0f ? toHz : hz * 0.8f, seconds, Wave.Saw, new Envelope(0.02f, 0.05f, 0.7f, 0.08f), 0.18f), 0f, 1f),
                (SoundSynth.Noise(name + "-n", seconds, new Envelope(0.01f, 0.05f, 0.5f, 0.05f), 0.12f, 0.5f), 0f, 1f));

        static AudioClip Tune()
        {
            // A step is 60 / 138 / 4, about 0.109 s. Each track below spells out 32 steps, which
            // is 8 beats or about 3.48 s; keep the counts equal so the parts stay lined up.
            var seq = new Sequencer { bpm = 138f, stepsPerBeat = 4 };
            seq.AddTrack("A2 . A2 . A3 . A2 . G2 . G2 . G3 . G2 . F2 . F2 . F3 . F2 . E2 . E2 . E3 . G2 .", Wave.Square, Envelope.Pluck, 0.22f);
            seq.AddTrack("A4 - - - C5 - B4 - A4 - - - E4 - - - F4 - - - A4 - G4 - E4 - - - - - - -", Wave.Triangle, new Envelope(0.01f, 0.1f, 0.6f, 0.12f), 0.18f);
            // Strikes on every beat (steps 0, 4, 8 and so on) with extra hits at 14, 30 and 31;
            // the brighter track after it falls halfway between beats.
            seq.AddTrack("x . . . x . . . x . . . x . x . x . . . x . . . x . . . x . x x", Wave.Noise, Envelope.Pluck, 0.12f, brightness: 0.35f);
            seq.AddTrack(". . x . . . x . . . x . . . x . . . x . . . x . . . x . . . x .", Wave.Noise, Envelope.Pluck, 0.06f, brightness: 1f);
            return seq.Render("battle-tune", 2);
        }
    }
}
