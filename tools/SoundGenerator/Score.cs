/*
 * Holds the match's music as data and renders it to stereo loops. Each public method spells out
 * chords and tune strings as bars, groups them into sections with flags for what plays, and hands
 * them to Arrange with a Song for tempo and length, a Style for the rhythm parts and a noise seed.
 * Arrange takes the sections in order, writes the instruments to separate tracks, then pans them,
 * adds reverb and masters. The Song's bar count must equal the sum of the sections' bars, or
 * Arrange throws.
 */
namespace SoundGenerator;

/// <summary>
/// The match's score: three stereo pieces of a minute or more, each a loop of several sections (intro, a
/// tune, its answer, the tune again varied, a bridge) so an hour of play hears real phrases, not a drone.
/// The first opponents hear the calm one, the middle of the list the lively one, the last three and every
/// later pass the tense one.
/// </summary>
internal static class Score
{
    /// <summary>The loudness of the music before its volume in the game: the old loops' RMS, about -18.7 dBFS.</summary>
    private const float TargetRms = 0.1167f;

    /// <summary>One bar of a section: the chord under it and the tune over it (see <see cref="Song.Bar"/>).</summary>
    private readonly record struct Bar(Chord Chord, string Tune);

    /// <summary>How a section is played: which parts play and how busy they are.</summary>
    private readonly record struct Section(Bar[] Bars, bool Lead, bool Drums, bool Busy, bool Counter);

    /// <summary>Warm-up: F major, 100 BPM, 28 bars (67.2 s), kalimba over soft keys and pad, brushed beat.</summary>
    public static StereoTrack Calm()
    {
        Chord f = Chord.Of("F2", "C3", "A3", "C4", "F4");
        Chord am = Chord.Of("A2", "E3", "A3", "C4", "E4");
        Chord bb = Chord.Of("Bb2", "F3", "Bb3", "D4", "F4");
        Chord c = Chord.Of("C3", "G2", "G3", "C4", "E4");
        Chord dm = Chord.Of("D3", "A2", "A3", "D4", "F4");
        Chord gm = Chord.Of("G2", "D3", "Bb3", "D4", "G4");
        Chord c7 = Chord.Of("C3", "G2", "Bb3", "E4", "G4");
        // With Lead off the tune strings are not read, so these rests only fill the field. With
        // Drums off Arrange plays one soft kick a bar, here at 0.3 * 0.5 = 0.15.
        Section intro = new(
        [
            new(f, "r:4"), new(bb, "r:4"), new(f, "r:4"), new(c7, "r:4"),
        ], Lead: false, Drums: false, Busy: false, Counter: false);
        // Each string's lengths add up to the bar's four beats, as in 1 + .5 + .5 + 1 + 1. The
        // array serves as it stands for the first statement and as the base of the varied one.
        Bar[] tune =
        [
            new(f, "A5:1 C6:.5 A5:.5 F5:1 G5:1"),
            new(am, "E5:1.5 G5:.5 A5:2"),
            new(bb, "D6:1 C6:.5 Bb5:.5 A5:1 G5:1"),
            new(c, "G5:1.5 A5:.5 G5:1 E5:1"),
            new(f, "A5:1 C6:.5 A5:.5 F5:1 A5:1"),
            new(dm, "D6:1.5 C6:.5 A5:1 F5:1"),
            new(gm, "Bb5:1 A5:.5 G5:.5 D5:1 E5:1"),
            new(c, "G5:1 E5:1 C5:2"),
        ];
        Section answer = new(
        [
            new(dm, "F5:.5 E5:.5 D5:1 A5:1.5 G5:.5"),
            new(bb, "F5:1 D5:.5 F5:.5 Bb5:2"),
            new(f, "A5:.5 G5:.5 F5:1 C5:1 F5:1"),
            new(c, "E5:1 G5:1 C6:1.5 r:.5"),
            new(dm, "D6:.5 C6:.5 A5:1 F5:1.5 E5:.5"),
            new(bb, "D5:1 F5:1 Bb5:1 A5:1"),
            new(gm, "G5:1.5 A5:.5 Bb5:1 G5:1"),
            new(c7, "A5:1 G5:1 E5:1 r:1"),
        ], Lead: true, Drums: true, Busy: false, Counter: false);
        // Bar is a struct, so the clone holds its own copies, and replacing entries in it leaves
        // the first statement, which still uses tune, unchanged.
        Bar[] again = (Bar[])tune.Clone();
        again[3] = new(c, "G5:.5 A5:.5 Bb5:.5 A5:.5 G5:1 E5:1");
        // The varied tune comes to rest on F, the key note, just before the loop returns to the
        // intro's F chord.
        again[7] = new(c, "A5:1 G5:1 F5:2");
        Section[] sections =
        [
            intro,
            new(tune, Lead: true, Drums: true, Busy: false, Counter: false),
            answer,
            new(again, Lead: true, Drums: true, Busy: true, Counter: true),
        ];
        // The sections make 4 + 8 + 8 + 8 = 28 bars. A swing of 0.04 beat, with a beat of 0.6 s at
        // 100 BPM, delays the off-beat eighths by 24 ms.
        return Arrange(new Song(bpm: 100, bars: 28), sections, new Style(Swing: 0.04, Kick: 0.3f, Snap: 0.08f, Shaker: 0.045f, BassEighths: false, Bell: 0.07f, Wet: 0.3f), 0x5C0E0001);
    }

    /// <summary>Stride: G major, 120 BPM, 32 bars (64 s), bouncing bass, marimba and bells, a steady beat.</summary>
    public static StereoTrack Stride()
    {
        Chord g = Chord.Of("G2", "D3", "B3", "D4", "G4");
        Chord d = Chord.Of("D3", "A2", "A3", "D4", "F#4");
        Chord em = Chord.Of("E2", "B2", "G3", "B3", "E4");
        Chord c = Chord.Of("C3", "G2", "G3", "C4", "E4");
        Chord am = Chord.Of("A2", "E3", "A3", "C4", "E4");
        Chord d7 = Chord.Of("D3", "A2", "A3", "C4", "F#4");
        Bar[] tune =
        [
            new(g, "B5:.5 D6:.5 B5:.5 G5:.5 A5:1 B5:1"),
            new(d, "A5:.5 F#5:.5 D5:1 E5:.5 F#5:.5 A5:1"),
            new(em, "G5:.5 B5:.5 E6:1 D6:.5 B5:.5 G5:1"),
            new(c, "E5:1 G5:.5 E5:.5 C5:1 D5:1"),
            new(g, "B5:.5 D6:.5 G6:1 F#6:.5 D6:.5 B5:1"),
            new(d, "A5:1 F#5:.5 A5:.5 D6:1.5 r:.5"),
            new(c, "E6:.5 D6:.5 C6:.5 B5:.5 A5:1 G5:1"),
            new(d7, "F#5:1 A5:1 D5:2"),
        ];
        Section answer = new(
        [
            new(em, "E5:1 G5:1 B5:1.5 A5:.5"),
            new(c, "G5:1 E5:1 C5:2"),
            new(g, "D5:.5 G5:.5 B5:1 A5:.5 G5:.5 D5:1"),
            new(d, "F#5:1.5 G5:.5 A5:2"),
            new(em, "B5:1 E6:1 D6:1 B5:1"),
            new(c, "C6:1 G5:1 E5:1.5 G5:.5"),
            new(am, "A5:.5 B5:.5 C6:1 E6:1 C6:1"),
            new(d7, "D6:2 A5:1 F#5:1"),
        ], Lead: true, Drums: true, Busy: true, Counter: false);
        Bar[] again = (Bar[])tune.Clone();
        again[5] = new(d, "A5:.5 B5:.5 A5:.5 F#5:.5 D6:1.5 r:.5");
        // This ending changes the chord as well as the tune: G in place of D7, so the phrase
        // closes on the key note before the breakdown moves to C.
        again[7] = new(g, "B5:1 A5:1 G5:2");
        Section breakdown = new(
        [
            new(c, "E5:2 G5:2"), new(d, "F#5:2 A5:2"), new(em, "G5:1 B5:1 E6:2"), new(em, "D6:2 B5:2"),
            new(c, "C6:2 E6:2"), new(d, "D6:2 F#6:2"), new(g, "G6:1.5 D6:.5 B5:2"), new(d7, "A5:2 r:2"),
        ], Lead: true, Drums: false, Busy: false, Counter: true);
        Section[] sections =
        [
            new(tune, Lead: true, Drums: true, Busy: false, Counter: false),
            answer,
            new(again, Lead: true, Drums: true, Busy: true, Counter: true),
            breakdown,
        ];
        return Arrange(new Song(bpm: 120, bars: 32), sections, new Style(Swing: 0.0, Kick: 0.45f, Snap: 0.13f, Shaker: 0.06f, BassEighths: false, Bell: 0.09f, Wet: 0.24f), 0x5C0E0002);
    }

    /// <summary>Final push: D minor, 140 BPM, 40 bars (68.6 s), driving bass in eighths, four on the floor, harmonic-minor turns.</summary>
    public static StereoTrack Final()
    {
        Chord dm = Chord.Of("D3", "A2", "A3", "D4", "F4");
        Chord bb = Chord.Of("Bb2", "F3", "Bb3", "D4", "F4");
        Chord c = Chord.Of("C3", "G2", "G3", "C4", "E4");
        // C# is the raised seventh of D minor, the leading note that makes this chord pull back to
        // D.
        Chord a = Chord.Of("A2", "E3", "A3", "C#4", "E4");
        Chord gm = Chord.Of("G2", "D3", "Bb3", "D4", "G4");
        // Lead is on for the sake of the last bar alone: after a two-beat rest, E F G A climbs in
        // eighths into the tune's first D.
        Section intro = new(
        [
            new(dm, "r:4"), new(bb, "r:4"), new(c, "r:4"), new(a, "r:2 E5:.5 F5:.5 G5:.5 A5:.5"),
        ], Lead: true, Drums: true, Busy: false, Counter: false);
        Bar[] tune =
        [
            new(dm, "D6:.5 A5:.5 F5:.5 A5:.5 D6:1 E6:1"),
            new(bb, "F6:1 E6:.5 D6:.5 Bb5:1 D6:1"),
            new(c, "E6:.5 C6:.5 G5:.5 C6:.5 E6:1 F6:1"),
            new(a, "E6:1.5 C#6:.5 A5:2"),
            new(dm, "D6:.5 A5:.5 F5:.5 A5:.5 D6:1 F6:1"),
            new(bb, "G6:1 F6:.5 E6:.5 D6:1 Bb5:1"),
            new(gm, "Bb5:.5 C6:.5 D6:.5 E6:.5 F6:1 G6:1"),
            new(a, "A6:1 G6:.5 F6:.5 E6:1 C#6:1"),
        ];
        Section answer = new(
        [
            new(gm, "G5:1 Bb5:1 D6:1.5 C6:.5"),
            new(dm, "A5:1 F5:1 D5:2"),
            new(a, "E5:.5 F5:.5 G5:.5 A5:.5 C#6:1 E6:1"),
            new(dm, "D6:2 r:1 A5:1"),
            new(bb, "Bb5:1 D6:1 F6:1.5 E6:.5"),
            new(c, "E6:1 C6:1 G5:2"),
            new(a, "A5:.5 C#6:.5 E6:.5 G6:.5 F6:1 E6:1"),
            new(a, "C#6:2 E6:2"),
        ], Lead: true, Drums: true, Busy: true, Counter: false);
        Bar[] again = (Bar[])tune.Clone();
        again[3] = new(a, "E6:.5 F6:.5 E6:.5 C#6:.5 A5:2");
        again[7] = new(a, "A6:1.5 G6:.5 E6:1 C#6:1");
        Section breakdown = new(
        [
            new(dm, "F5:4"), new(bb, "D5:2 F5:2"), new(gm, "G5:2 Bb5:2"), new(a, "A5:2 C#6:2"),
            new(dm, "D6:3 C6:1"), new(bb, "Bb5:2 D6:2"), new(gm, "G5:1 Bb5:1 D6:2"), new(a, "E6:2 C#6:2"),
        ], Lead: true, Drums: false, Busy: false, Counter: true);
        Section turn = new(
        [
            new(dm, "D6:.5 A5:.5 D6:.5 F6:.5 E6:1 D6:1"), new(bb, "D6:1 Bb5:1 F5:2"),
            new(c, "E5:.5 G5:.5 C6:.5 E6:.5 D6:1 C6:1"), new(a, "C#6:2 r:2"),
        ], Lead: true, Drums: true, Busy: true, Counter: false);
        Section[] sections =
        [
            intro,
            new(tune, Lead: true, Drums: true, Busy: true, Counter: false),
            answer,
            new(again, Lead: true, Drums: true, Busy: true, Counter: true),
            breakdown,
            turn,
        ];
        // The sections make 4 + 8 + 8 + 8 + 8 + 4 = 40 bars. BassEighths also picks the kick
        // pattern in Arrange, giving four a bar instead of two.
        return Arrange(new Song(bpm: 140, bars: 40), sections, new Style(Swing: 0.0, Kick: 0.5f, Snap: 0.15f, Shaker: 0.07f, BassEighths: true, Bell: 0.08f, Wet: 0.2f), 0x5C0E0003);
    }

    /// <summary>The rhythm section's settings of a piece.</summary>
    private readonly record struct Style(double Swing, float Kick, float Snap, float Shaker, bool BassEighths, float Bell, float Wet);

    /// <summary>
    /// Renders a piece in one pass over its bars, then mixes it. Positions are in beats within a
    /// bar until song.At turns them into samples, and note lengths are multiplied by beat to become
    /// seconds. A chord needs at least one note in its voicing, since the last one is read for the
    /// bell.
    /// </summary>
    private static StereoTrack Arrange(Song song, Section[] sections, Style style, uint seed)
    {
        Track lead = song.NewTrack();
        Track echo = song.NewTrack();
        Track keys = song.NewTrack();
        Track counter = song.NewTrack();
        Track pad = song.NewTrack();
        Track bass = song.NewTrack();
        Track kick = song.NewTrack();
        Track snap = song.NewTrack();
        Track shaker = song.NewTrack();
        Track bells = song.NewTrack();
        // Snaps and shakers share this sequence in call order, so a changed drum pattern alters
        // the noise of later hits. The fixed seed keeps a piece the same on each run.
        var noise = new Noise(seed);
        double beat = song.SecondsPerBeat;
        int bar = 0;
        foreach (var section in sections)
        {
            // bar counts across the whole piece and places the notes, while b restarts in each
            // section and marks its phrases.
            for (int b = 0; b < section.Bars.Length; b++, bar++)
            {
                var (chord, tune) = section.Bars[b];
                if (section.Lead)
                {
                    foreach (var (at, length, midi) in Song.Bar(tune))
                    {
                        // Swing moves just the odd eighths: 1.5 beats is three eighths and becomes
                        // 1.54 in Calm, while 1.0 and a sixteenth at 0.25 stay put. Echo and
                        // counter use this same shifted start, so they keep their distance from
                        // the lead.
                        long start = song.At(bar, Swung(at, style.Swing));
                        Instruments.Mallet(lead, start, midi, length * beat, 0.5f);
                        // A dotted-eighth echo on the other side widens the tune without muddying it.
                        Instruments.Mallet(echo, start + (long)(0.75 * song.SamplesPerBeat), midi, length * beat, 0.14f);
                        if (section.Counter)
                        {
                            Instruments.Keys(counter, start, midi - 12, length * beat, 0.16f);
                        }
                    }
                }

                foreach (int note in chord.Voicing)
                {
                    Instruments.Pad(pad, song.At(bar, 0), note, 3.9 * beat, 0.06f);
                }

                // Comping: on one and the and-of-two, with a pickup on four when the section is busy.
                (double At, double Length)[] stabs = section.Busy ? [(0.0, 1.2), (1.5, 1.2), (3.0, 0.4), (3.5, 0.4)] : [(0.0, 1.4), (2.0, 1.4)];
                // Outside busy sections the chord falls on beats 0 and 2; busy ones play it on 0,
                // 1.5, 3 and 3.5. The stab on 0 is louder, 0.13 against 0.1, to mark the bar.
                foreach (var (at, length) in stabs)
                {
                    foreach (int note in chord.Voicing)
                    {
                        Instruments.Keys(keys, song.At(bar, Swung(at, style.Swing)), note, length * beat, at == 0 ? 0.13f : 0.1f);
                    }
                }

                if (style.BassEighths)
                {
                    for (int e = 0; e < 8; e++)
                    {
                        // Six eighths stay on the root, then the fifth and the root an octave up
                        // lead into the next bar. Each sounds for 0.4 beat of its 0.5, a gap of
                        // about 43 ms at 140 BPM.
                        int midi = e == 6 ? chord.Fifth : e == 7 ? chord.Root + 12 : chord.Root;
                        Instruments.Bass(bass, song.At(bar, e * 0.5), midi, 0.4 * beat, e % 2 == 0 ? 0.5f : 0.38f);
                    }
                }
                else
                {
                    // The last note jumps up an octave in even bars, counted over the whole piece,
                    // so neighbouring bars differ even where the chord repeats.
                    foreach (var (at, length, midi) in new[] { (0.0, 1.4, chord.Root), (1.5, 0.4, chord.Root), (2.0, 0.9, chord.Fifth), (3.0, 0.9, chord.Root + (bar % 2 == 0 ? 12 : 0)) })
                    {
                        Instruments.Bass(bass, song.At(bar, Swung(at, style.Swing)), midi, length * beat, 0.5f);
                    }
                }

                if (section.Drums)
                {
                    int kicks = style.BassEighths ? 4 : 2;
                    // Four kicks fall on beats 0, 1, 2 and 3, and two on 0 and 2. Those after the
                    // first drop to 0.85, in Final from 0.5 to 0.425.
                    for (int k = 0; k < kicks; k++)
                    {
                        Instruments.Kick(kick, song.At(bar, k * 4.0 / kicks), style.Kick * (k == 0 ? 1f : 0.85f));
                    }

                    Instruments.Snap(snap, song.At(bar, 1), style.Snap, noise);
                    Instruments.Snap(snap, song.At(bar, 3), style.Snap, noise);
                    int ticks = section.Busy ? 16 : 8;
                    for (int e = 0; e < ticks; e++)
                    {
                        // Odd ticks are the louder ones: with 8 ticks they are the off-beat
                        // eighths, which swing, and with 16 they are the sixteenths between the
                        // eighths, which do not.
                        double at = e * 4.0 / ticks;
                        Instruments.Shaker(shaker, song.At(bar, Swung(at, style.Swing)), style.Shaker * (e % 2 == 1 ? 1f : 0.6f), noise);
                    }
                }
                else
                {
                    // Without the beat a soft pulse on one keeps the time.
                    Instruments.Kick(kick, song.At(bar, 0), style.Kick * 0.5f);
                }

                // A bell on the chord's top note opens every phrase of four bars.
                if (b % 4 == 0)
                {
                    // Since b restarts with each section, each opens with a bell, and an eight-bar
                    // section rings again in its fifth bar.
                    Instruments.Bell(bells, song.At(bar, 0), chord.Voicing[^1] + 12, 1.0, style.Bell, decay: 1.2);
                }
            }
        }

        // Too few bars would leave the end of the loop empty, so a mismatch stops the run before a
        // file is written for this piece.
        if (bar != song.Bars)
        {
            throw new InvalidOperationException($"The sections fill {bar} bars of a song of {song.Bars}.");
        }

        var mix = new StereoTrack(song);
        mix.Mix(lead, 1f, pan: 0.1f);
        mix.Mix(echo, 1f, pan: -0.6f);
        mix.Mix(keys, 1f, pan: -0.3f);
        mix.Mix(counter, 1f, pan: 0.4f);
        // The pad goes in twice at mirrored positions, which keeps it balanced around the centre,
        // so a change to one of these two lines needs the same in the other.
        mix.Mix(pad, 1f, pan: -0.5f);
        mix.Mix(pad, 1f, pan: 0.5f);
        mix.Mix(bass, 1f, pan: 0f);
        mix.Mix(kick, 1f, pan: 0f);
        mix.Mix(snap, 1f, pan: 0.15f);
        mix.Mix(shaker, 1f, pan: 0.45f);
        mix.Mix(bells, 1f, pan: -0.35f);

        // Bass, kick, pad and shaker are not sent, so they stay dry. The send is built from the
        // tracks themselves, so the pan settings above do not affect it.
        Track send = song.NewTrack();
        send.Mix(lead, 1f);
        send.Mix(echo, 1f);
        send.Mix(keys, 0.6f);
        send.Mix(counter, 0.6f);
        send.Mix(bells, 1f);
        send.Mix(snap, 0.3f);
        // Reverb goes in before mastering, so the loudness that Master works on includes it.
        mix.AddReverb(send, style.Wet);
        mix.Master(TargetRms);
        return mix;
    }

    /// <summary>Off-beat eighths come a little late when the piece swings.</summary>
    private static double Swung(double beat, double swing) =>
        Math.Abs(beat * 2 - Math.Round(beat * 2)) < 1e-9 && ((int)Math.Round(beat * 2)) % 2 == 1 ? beat + swing : beat;
}
