// The menu's sounds, synthesised once per process at first use. Menu UI sounds by the index the screens play:
//   0 the level-drop offer, 1 the map marker stepping back, 2 the marker moving on, 3 the level popup opening,
//   4 a reward, 5 a refusal. Besides them: the button click and the menu's calm music loop.
namespace Stickstorm.Game.Templates;

public static class MenuSounds
{
    static readonly Lazy<Bank> bank = new(() => new Bank());

    public static Bank Clips => bank.Value;

    public sealed class Bank
    {
        public readonly AudioClip[] ui;
        public readonly AudioClip click, music;

        internal Bank()
        {
            click = SoundSynth.Tone("menu-click", 660f, 0.05f, Wave.Triangle, Envelope.Pluck, 0.35f);
            var alert = Jingle("menu-drop", "E5 C5 A4", 0.1f, Wave.Triangle);
            var back = SoundSynth.Sweep("menu-back", 700f, 300f, 0.3f, Wave.Triangle, Envelope.Pluck, 0.3f);
            var forward = SoundSynth.Sweep("menu-forward", 300f, 900f, 0.3f, Wave.Triangle, Envelope.Pluck, 0.3f);
            var popup = Jingle("menu-popup", "G4 D5", 0.07f, Wave.Square);
            var reward = Jingle("menu-reward", "C5 E5 G5 C6", 0.08f, Wave.Square);
            var refuse = SoundSynth.Sweep("menu-refuse", 320f, 180f, 0.18f, Wave.Square, Envelope.Pluck, 0.3f);
            ui = new[] { alert, back, forward, popup, reward, refuse };
            music = Tune();
        }

        static AudioClip Jingle(string name, string notes, float step, Wave wave)
        {
            var parts = notes.Split(' ');
            var list = new (AudioClip, float, float)[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                list[i] = (SoundSynth.Tone(name + i, SoundSynth.NoteHz(parts[i]), step * 1.8f, wave, Envelope.Pluck, 0.3f), i * step, 1f);
            return SoundSynth.Mix(name, list);
        }

        static AudioClip Tune()
        {
            var seq = new Sequencer { bpm = 96f, stepsPerBeat = 2 };
            seq.AddTrack("D3 . A3 . F3 . A3 . C3 . G3 . E3 . G3 . Bb2 . F3 . D3 . F3 . A2 . E3 . C#3 . E3 .", Wave.Triangle, new Envelope(0.01f, 0.2f, 0.5f, 0.2f), 0.2f);
            seq.AddTrack("D5 - - - F5 - E5 - C5 - - - E5 - D5 - Bb4 - - - D5 - C5 - A4 - - - - - - -", Wave.Sine, new Envelope(0.03f, 0.2f, 0.6f, 0.3f), 0.16f);
            return seq.Render("menu-tune", 1);
        }
    }
}
