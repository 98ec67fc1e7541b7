/*
 * Defines every sound clip as a named recipe whose Make function synthesizes it on demand. Short
 * clips come from a few shared shapes (Mallet, Glide, Swell, Arp, Chord) or a method of their own;
 * each opens a buffer with Effect, adds notes or breath and ends with Room for the echoes. The two
 * music loops use circular buffers and tempo-based echoes instead. Pitches are given as note names
 * and converted by N, and Balance gives the loudness figures for each kind of clip.
 */
namespace Albedo.SoundTool;

/// <summary>
/// The game's sounds, all from one palette: soft sine mallets in C major / A minor pentatonic, a small room
/// of echoes, nothing sharper than a triangle. Each recipe fills a buffer; the tool balances and writes it.
/// </summary>
public static class Palette
{
    public const int EffectsRate = 24000;
    /// <summary>
    /// Loops.StartAtZeroCrossing searches 22050 samples, which is one second at exactly this rate;
    /// changing the rate alone would alter that span.
    /// </summary>
    public const int MusicRate = 22050;

    /// <summary>
    /// Delays in seconds, paired by index with RoomGains, so both arrays must keep the same length:
    /// the copy 0.083 s later has gain 0.26, the last one, at 0.233 s, 0.09.
    /// </summary>
    private static readonly double[] RoomDelays = [0.083, 0.151, 0.233];
    private static readonly double[] RoomGains = [0.26, 0.16, 0.09];

    /// <summary>Loudness targets (loudest 100 ms, dBFS) and peak ceilings per kind of clip.</summary>
    public enum Kind
    {
        Tick,
        Effect,
        Reward,
        Music,
    }

    /// <summary>
    /// Make builds a new Synth whenever it is called; the recipe itself holds no audio.
    /// </summary>
    public sealed record Recipe(string Name, Kind Kind, string Purpose, Func<Synth> Make);

    /// <summary>
    /// Passed to Levels.Balance, the ceiling wins over the target. A Tick whose loudest window is
    /// -20 dB and peak -2 dB is first lowered by 6 to reach -26; its peak of -8 still passes -12,
    /// so another 4 dB go and the window ends at -30. The last arm serves Music.
    /// </summary>
    public static (double Target, double Ceiling) Balance(Kind kind) => kind switch
    {
        Kind.Tick => (-26, -12),
        Kind.Effect => (-22, -8),
        Kind.Reward => (-20, -6),
        _ => (-24, -8),
    };

    /// <summary>
    /// Filling this list synthesizes nothing, as each entry stores a function. Clips that mark
    /// opposite events often share a shape with the pitches swapped: dots_show glides from C5 to
    /// G5, dots_hide from G5 to C5.
    /// </summary>
    public static IReadOnlyList<Recipe> All { get; } =
    [
        new("slide", Kind.Effect, "a move: the cubes slide one cell", Slide),
        new("capture", Kind.Effect, "a capture (played higher along a chain)", () => Mallet(N("E5"), 0.5, bell: 0.5)),
        new("select", Kind.Tick, "a cube pressed", () => Mallet(N("A5"), 0.18, bell: 0.2, decay: 0.05)),
        new("dots_show", Kind.Tick, "the move dots appear", () => Glide(N("C5"), N("G5"), 0.14)),
        new("dots_hide", Kind.Tick, "the move dots go", () => Glide(N("G5"), N("C5"), 0.14)),
        new("button", Kind.Tick, "a button pressed", () => Mallet(N("G5"), 0.16, bell: 0.3, decay: 0.04)),
        new("button_appear", Kind.Tick, "a button appears", () => Glide(N("E5"), N("A5"), 0.12, amp: 0.7)),
        new("popup_open", Kind.Effect, "a popup opens", () => Arp([N("C5"), N("G5")], 0.06, 0.4)),
        new("popup_close", Kind.Effect, "a popup closes", () => Arp([N("G5"), N("C5")], 0.06, 0.35)),
        new("subpanel", Kind.Tick, "a panel of a popup opens", () => Arp([N("E5"), N("A5")], 0.05, 0.3)),
        new("notify_in", Kind.Effect, "a notification slides in", () => Arp([N("A5"), N("E6")], 0.07, 0.45)),
        new("notify_out", Kind.Tick, "a notification leaves", () => Glide(N("E5"), N("A4"), 0.2, amp: 0.8)),
        new("unlock_level", Kind.Reward, "a level unlocked", () => Arp([N("C5"), N("E5"), N("G5")], 0.08, 0.7)),
        new("unlock_section", Kind.Reward, "a section unlocked", () => Arp([N("C5"), N("E5"), N("G5"), N("C6"), N("E6")], 0.08, 1.0)),
        new("coin_single", Kind.Tick, "one step of a small Lumite count", () => Mallet(N("E6"), 0.12, bell: 0.5, decay: 0.04)),
        new("coin_double", Kind.Tick, "one step of a large Lumite count", CoinDouble),
        new("board_in", Kind.Effect, "the board arrives", () => Swell(N("C4"), N("G4"), 0.6)),
        new("board_out", Kind.Effect, "the board shrinks away", () => Swell(N("G4"), N("C4"), 0.5)),
        new("board_gone", Kind.Tick, "the board has gone", () => Mallet(N("C5"), 0.3, bell: 0.3, decay: 0.08)),
        new("hint_button", Kind.Tick, "the hint button", () => Arp([N("D5"), N("A5")], 0.05, 0.3)),
        new("hint_bought", Kind.Reward, "a hint bought", () => Arp([N("A4"), N("D5"), N("A5")], 0.07, 0.7)),
        new("appear", Kind.Tick, "something appears", () => Mallet(N("D6"), 0.25, bell: 0.4, decay: 0.07)),
        new("appear_low", Kind.Tick, "something appears (lower)", () => Mallet(N("A5"), 0.3, bell: 0.4, decay: 0.08)),
        new("appear_high", Kind.Tick, "something appears (higher)", () => Mallet(N("E6"), 0.25, bell: 0.4, decay: 0.07)),
        new("banner_in", Kind.Effect, "the level's target banner comes in", () => Swell(N("E4"), N("B4"), 0.5)),
        new("banner_out", Kind.Tick, "the level's target banner leaves", () => Glide(N("B4"), N("E4"), 0.25, amp: 0.8)),
        new("star_1", Kind.Reward, "the result slider passes the first star", () => Mallet(N("G5"), 0.7, bell: 0.7)),
        new("star_2", Kind.Reward, "the second star", () => Mallet(N("C6"), 0.7, bell: 0.7)),
        new("star_3", Kind.Reward, "the third star", () => Mallet(N("E6"), 0.8, bell: 0.7)),
        new("result_1", Kind.Reward, "the slider ends on one star", () => Chord([N("C4"), N("G4"), N("C5")], 1.1)),
        new("result_2", Kind.Reward, "the slider ends on two stars", () => Chord([N("C4"), N("E4"), N("G4"), N("C5")], 1.2)),
        new("result_3", Kind.Reward, "the slider ends on three stars", () => Chord([N("C4"), N("E4"), N("G4"), N("C5"), N("E5"), N("G5")], 1.4)),
        new("win", Kind.Reward, "the level is won", () => Arp([N("C5"), N("E5"), N("G5"), N("C6")], 0.09, 1.0)),
        new("next_bounce", Kind.Tick, "the next-level button bounces", () => Glide(N("G5"), N("C6"), 0.1, amp: 0.7)),
        new("fireworks", Kind.Effect, "fireworks", Fireworks),
        new("fairy_dust", Kind.Effect, "sparkles over the result", FairyDust),
        new("gift_bounce", Kind.Tick, "the gift bounces", () => Glide(N("C5"), N("E5"), 0.12)),
        new("gift_shake", Kind.Effect, "a gift box shakes", GiftShake),
        new("gift_open", Kind.Reward, "a gift box opens", () => Arp([N("G4"), N("C5"), N("E5"), N("G5"), N("C6")], 0.05, 0.9)),
        new("gift_fade", Kind.Tick, "a gift box fades", () => Swell(N("C5"), N("G4"), 0.35)),
        new("store_bounce", Kind.Tick, "the store's video icon shakes", () => Glide(N("A5"), N("E6"), 0.1, amp: 0.6)),
        new("thank_you", Kind.Reward, "thanks", () => Arp([N("E5"), N("G5"), N("C6")], 0.1, 0.9)),
        new("skin_bought", Kind.Reward, "a skin bought", () => Arp([N("C5"), N("G5"), N("C6"), N("E6")], 0.07, 1.0)),
        new("nav_show", Kind.Tick, "a preview arrow appears", () => Glide(N("C5"), N("E5"), 0.1, amp: 0.7)),
        new("nav_hide", Kind.Tick, "a preview arrow goes", () => Glide(N("E5"), N("C5"), 0.1, amp: 0.7)),
        new("play_button", Kind.Effect, "the home screen's play button", () => Arp([N("G4"), N("C5"), N("G5")], 0.05, 0.5)),
        new("list_select", Kind.Tick, "a level or section picked in a list", () => Mallet(N("C6"), 0.15, bell: 0.3, decay: 0.04)),
        new("tutorial_intro", Kind.Reward, "the lesson begins", () => Arp([N("A4"), N("C5"), N("E5"), N("A5")], 0.12, 1.2)),
        new("tutorial_appear_2", Kind.Tick, "lesson: a hand appears", () => Mallet(N("C5"), 0.3, bell: 0.4, decay: 0.08)),
        new("tutorial_appear_3", Kind.Tick, "lesson: a marker appears", () => Mallet(N("D5"), 0.3, bell: 0.4, decay: 0.08)),
        new("tutorial_appear_4", Kind.Tick, "lesson: a panel appears", () => Mallet(N("E5"), 0.3, bell: 0.4, decay: 0.08)),
        new("tutorial_appear_5", Kind.Tick, "lesson: a cube is pointed at", () => Mallet(N("G5"), 0.3, bell: 0.4, decay: 0.08)),
        new("tutorial_appear_6", Kind.Tick, "lesson: a line is pointed at", () => Mallet(N("A5"), 0.3, bell: 0.4, decay: 0.08)),
        new("tutorial_appear_7", Kind.Tick, "lesson: a dot is pointed at", () => Mallet(N("C6"), 0.3, bell: 0.4, decay: 0.08)),
        new("tutorial_text", Kind.Tick, "lesson: a text appears", () => Glide(N("E5"), N("G5"), 0.12, amp: 0.6)),
        new("tutorial_disappear", Kind.Tick, "lesson: a panel goes", () => Glide(N("G5"), N("D5"), 0.16, amp: 0.7)),
        new("music_menu", Kind.Music, "the menu's music (loops)", MenuMusic),
        new("music_game", Kind.Music, "the levels' music (loops)", GameMusic),
    ];

    /// <summary>Frequency of a note name such as "C5" or "F#4" (A4 = 440 Hz).</summary>
    public static double N(string name)
    {
        // Names are sharps only and case-sensitive, with a one-digit octave at the end; write B
        // flat as A#.
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        string pitch = name[..^1];
        int octave = name[^1] - '0';
        int semitone = Array.IndexOf(names, pitch);
        // MIDI numbering, where A4 is 69 and C4 is 60. "F#4" splits into F# (index 6) and 4,
        // giving 12 * 5 + 6 = 66, three semitones below A4, or about 370 Hz.
        int midi = 12 * (octave + 1) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// The extra 0.35 s leaves room for the echoes, the longest of which comes 0.233 s late. A 0.5
    /// s mallet thus gets a 0.85 s buffer.
    /// </summary>
    private static Synth Effect(double seconds) => new(EffectsRate, seconds + 0.35);

    /// <summary>
    /// Called last by each effect builder, once all its notes are in, so that the echoes cover the
    /// whole clip. It returns the Synth it was given.
    /// </summary>
    private static Synth Room(Synth s)
    {
        s.Echo(RoomDelays, RoomGains);
        return s;
    }

    /// <summary>
    /// Two notes struck together: the named pitch, and one an octave below at a quarter of the
    /// amplitude that decays 1.5 times as slowly. For A5 these are 880 and 440 Hz.
    /// </summary>
    private static Synth Mallet(double f, double seconds, double bell = 0.4, double decay = 0.15)
    {
        var s = Effect(seconds);
        s.Note(0.002, f, seconds, 0.6, attack: 0.004, decay: decay, bell: bell, triangle: 0.1);
        s.Note(0.002, f * 0.5, seconds, 0.15, attack: 0.01, decay: decay * 1.5);
        return Room(s);
    }

    /// <summary>
    /// The envelope times are fractions of the length, so the shape survives a change of duration:
    /// 0.14 s gives an attack of 0.042, a decay of 0.07 and a release of 0.056. Swapping from and
    /// to reverses the direction.
    /// </summary>
    private static Synth Glide(double from, double to, double seconds, double amp = 1.0)
    {
        var s = Effect(seconds);
        s.Note(0.002, from, seconds, 0.5 * amp, attack: seconds * 0.3, decay: seconds * 0.5, triangle: 0.15, freqEnd: to, release: seconds * 0.4);
        return Room(s);
    }

    /// <summary>
    /// A slower glide with a second voice. Both ends of that voice are multiplied by 1.5, so it
    /// stays a fifth above the first: C4 to G4 is joined by about 392 to 588 Hz. A faint breath
    /// runs under both.
    /// </summary>
    private static Synth Swell(double from, double to, double seconds)
    {
        var s = Effect(seconds);
        s.Note(0.002, from, seconds, 0.45, attack: seconds * 0.45, decay: seconds * 0.6, triangle: 0.2, freqEnd: to, release: seconds * 0.4);
        s.Note(0.002, from * 1.5, seconds, 0.15, attack: seconds * 0.5, decay: seconds * 0.5, freqEnd: to * 1.5, release: seconds * 0.4);
        s.Breath(0.0, seconds, 0.05, 900);
        return Room(s);
    }

    private static Synth Arp(double[] notes, double step, double seconds)
    {
        // Each note lasts the full seconds, so the buffer grows with the steps. For unlock_level,
        // three notes 0.08 s apart start at 0.002, 0.082 and 0.162; the last ends at 0.862, within
        // the 0.94 s asked for.
        var s = Effect(seconds + step * notes.Length);
        for (int i = 0; i < notes.Length; i++)
            s.Note(0.002 + i * step, notes[i], seconds, 0.45, attack: 0.005, decay: 0.18, bell: 0.45, triangle: 0.1);
        return Room(s);
    }

    private static Synth Chord(double[] notes, double seconds)
    {
        var s = Effect(seconds);
        // Notes enter 25 ms apart, like a quick strum. The buffer is not lengthened for this, so
        // the stagger uses up part of Effect's spare 0.35 s: the sixth note of result_3 starts
        // 0.127 s in.
        for (int i = 0; i < notes.Length; i++)
            s.Note(0.002 + i * 0.025, notes[i], seconds, 0.3, attack: 0.02, decay: seconds * 0.4, bell: 0.3, triangle: 0.1);
        return Room(s);
    }

    private static Synth Slide()
    {
        var s = Effect(0.22);
        s.Breath(0.0, 0.22, 0.35, 700, seed: 3);
        // The pitch rises a fifth, from A3 to E4, and ends at 0.21 s, just inside the breath's
        // 0.22 s.
        s.Note(0.01, N("A3"), 0.2, 0.3, attack: 0.05, decay: 0.1, triangle: 0.3, freqEnd: N("E4"), release: 0.08);
        return Room(s);
    }

    private static Synth CoinDouble()
    {
        var s = Effect(0.14);
        s.Note(0.002, N("E6"), 0.12, 0.5, attack: 0.003, decay: 0.04, bell: 0.5);
        // The higher note starts while the first still sounds and ends at 0.14 s, the length given
        // to Effect; lengthen both together.
        s.Note(0.04, N("A6"), 0.1, 0.35, attack: 0.003, decay: 0.035, bell: 0.5);
        return Room(s);
    }

    private static Synth Fireworks()
    {
        var s = Effect(1.0);
        s.Breath(0.0, 0.35, 0.25, 1200, seed: 11);
        double[] sparkle = [N("C6"), N("G6"), N("E6"), N("A6"), N("D6")];
        // The first sparkle starts at 0.3 s, before the breath ends at 0.35, so the two overlap.
        // The fifth starts at 0.66 and ends at 1.06, using a little of the spare tail.
        for (int i = 0; i < sparkle.Length; i++)
            s.Note(0.3 + i * 0.09, sparkle[i], 0.4, 0.22, attack: 0.003, decay: 0.08, bell: 0.6);
        return Room(s);
    }

    private static Synth FairyDust()
    {
        var s = Effect(2.0);
        // A fixed seed makes each rendering choose the same sparkles. Adding, removing or
        // reordering draws in the loop changes all that follow.
        var random = new Random(5);
        double[] scale = [N("C6"), N("D6"), N("E6"), N("G6"), N("A6"), N("C7")];
        for (int i = 0; i < 22; i++)
        {
            // The jitter of up to 0.03 s is smaller than the 0.085 s spacing, so notes keep their
            // order. The last starts before 1.835 s and ends by 2.135, inside the 2.35 s buffer.
            double t = 0.02 + i * 0.085 + random.NextDouble() * 0.03;
            // Half a sine wave swells and fades the shower. The added 0.5 centres it and keeps the
            // ends above zero: about 0.07 for the first and last notes, nearly 1 for the middle
            // two.
            double fade = Math.Sin(Math.PI * (i + 0.5) / 22);
            s.Note(t, scale[random.Next(scale.Length)], 0.3, 0.2 * fade, attack: 0.004, decay: 0.07, bell: 0.5);
        }
        return Room(s);
    }

    private static Synth GiftShake()
    {
        var s = Effect(0.4);
        // Four knocks alternate between D4 and F4. Each lasts 0.1 s but the next comes after 0.08,
        // so they overlap slightly and read as one rattle.
        for (int i = 0; i < 4; i++)
            s.Note(0.002 + i * 0.08, i % 2 == 0 ? N("D4") : N("F4"), 0.1, 0.4, attack: 0.01, decay: 0.03, triangle: 0.4);
        return Room(s);
    }

    // Music: two slow loops. Everything is written into a circular buffer, so a tail that runs past the end
    // comes back in at the start and the loop has no seam.

    private static Synth MenuMusic()
    {
        const double beat = 60.0 / 72;
        // Sixteen beats are the four bars of four written below, 13.33 s at this tempo. Adding
        // bars means changing this length as well as the chord and melody tables.
        var s = new Synth(MusicRate, beat * 16, circular: true);
        string[][] chords = [["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C3", "G3", "E4"], ["G3", "B3", "D4"]];
        string[][] melody = [["E5", "C5", "A4", "C5"], ["F5", "C5", "A4", "C5"], ["G5", "E5", "C5", "E5"], ["D5", "B4", "G4", "D5"]];
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = bar * 4 * beat;
            // Chords last 4.4 beats in a four-beat bar, so each blends into the next; the last
            // one, from beat 12 to 16.4, wraps round into the opening.
            foreach (string note in chords[bar])
                s.Note(t0, N(note), 4.4 * beat, 0.12, attack: 0.8, decay: 3.0, triangle: 0.15, release: 1.0);
            // Halving the frequency puts the bass an octave below the chord's first note, so that
            // entry decides the bass: A3 gives A2, 110 Hz.
            s.Note(t0, N(chords[bar][0]) / 2, 4 * beat, 0.14, attack: 0.1, decay: 1.6, release: 0.4);
            for (int i = 0; i < 4; i++)
                s.Note(t0 + i * beat, N(melody[bar][i]), 1.2 * beat, 0.12, attack: 0.006, decay: 0.35, bell: 0.4, triangle: 0.05);
            // A quiet answer between the beats: the melody note two places on, wrapping within the
            // bar, an octave up. In the first bar, half a beat after E5 comes A4 doubled to A5.
            for (int i = 0; i < 4; i++)
                s.Note(t0 + (i + 0.5) * beat, N(melody[bar][(i + 2) % 4]) * 2, 0.6 * beat, 0.035, attack: 0.005, decay: 0.15, bell: 0.3);
        }
        // Delays are multiples of three quarters of a beat, so the echoes follow the tempo if beat
        // changes. The gains pair with them by index.
        s.Echo([beat * 0.75, beat * 1.5, beat * 2.25], [0.3, 0.18, 0.1], damping: 0.6);
        return s;
    }

    private static Synth GameMusic()
    {
        const double beat = 60.0 / 64;
        // Sixteen beats at this slower tempo make exactly 15 s, and must match the four bars
        // written below.
        var s = new Synth(MusicRate, beat * 16, circular: true);
        string[][] chords = [["C3", "G3", "B3", "E4"], ["A2", "E3", "G3", "C4"], ["F2", "C3", "E3", "A3"], ["G2", "D3", "A3", "B3"]];
        string[][] melody = [["G4", "E5", "D5", "B4"], ["E4", "C5", "A4", "G4"], ["A4", "E5", "C5", "A4"], ["B4", "D5", "A4", "G4"]];
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = bar * 4 * beat;
            // Lasting 4.5 beats, each chord overlaps the next by half a beat, and the last wraps
            // into the start.
            foreach (string note in chords[bar])
                s.Note(t0, N(note), 4.5 * beat, 0.1, attack: 1.2, decay: 3.5, release: 1.2);
            for (int i = 0; i < 4; i++)
            {
                // Leaves a rest at the end of the second and fourth bars, so the final note in
                // those two melody rows is never played.
                if (bar % 2 == 1 && i == 3)
                    continue;
                // Odd-numbered notes come half a beat late, so a full bar has onsets at beats 0,
                // 1.5, 2 and 3.5.
                s.Note(t0 + i * beat + 0.5 * beat * (i % 2), N(melody[bar][i]), 1.4 * beat, 0.09, attack: 0.01, decay: 0.5, bell: 0.35, triangle: 0.05);
            }
        }
        // Half-beat delays put the echoes on the same grid as the late melody notes; each delay
        // needs its gain at the same index.
        s.Echo([beat * 0.5, beat, beat * 1.5, beat * 2], [0.28, 0.2, 0.12, 0.07], damping: 0.7);
        return s;
    }
}
