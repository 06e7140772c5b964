/*
 * Renders the menu's looping tune and brings it to its final level. Menu goes through the bars
 * once, reads each bar's chord and melody by index and places notes on five separate tracks
 * through Instruments, with the Song turning beats into sample positions. Master then sums those
 * tracks, adds reverb from a separate send and sets the peak. The parts stay apart until then
 * because they feed the reverb in different amounts.
 */
namespace SoundGenerator;

/// <summary>The menu loop: light, and mixed to sit well under the effects. The match's music is the <see cref="Score"/>.</summary>
internal static class Music
{
    // Peak of a finished loop; the effects peak around 0.7, so the music sits about 8 dB under them.
    private const float LoopPeak = 0.4f;

    /// <summary>The menu loop: F major at 84 BPM, eight bars (about 23 s), calm pad, mallet melody with echoes.</summary>
    public static Track Menu()
    {
        var song = new Song(bpm: 84, bars: 8);
        Chord fmaj7 = Chord.Of("F2", "C3", "F3", "A3", "C4", "E4");
        Chord dm7 = Chord.Of("D2", "A2", "D3", "F3", "A3", "C4");
        Chord bbmaj7 = Chord.Of("Bb2", "F2", "Bb3", "D4", "F4", "A4");
        Chord c = Chord.Of("C3", "G2", "G3", "C4", "E4", "G4");
        Chord am7 = Chord.Of("A2", "E2", "G3", "C4", "E4", "A4");
        Chord bb = Chord.Of("Bb2", "F2", "Bb3", "D4", "F4");
        // Chords and melody are both indexed by bar, so each needs eight entries; a shorter array
        // would throw in the loop below.
        Chord[] chords = [fmaj7, dm7, bbmaj7, c, fmaj7, am7, bb, c];
        string[] melody =
        [
            "A5:1.5 G5:.5 F5:1 C5:1",
            "D5:1 F5:1 A5:1.5 G5:.5",
            "F5:1.5 D5:.5 F5:1 A5:1",
            "G5:2 E5:1 C5:1",
            "A5:1 C6:1 D6:1 C6:1",
            "C6:1.5 A5:.5 G5:1 E5:1",
            "F5:1 G5:1 A5:1 Bb5:1",
            "G5:2 E5:1 r:1",
        ];

        Track lead = song.NewTrack();
        Track pad = song.NewTrack();
        Track bass = song.NewTrack();
        Track drums = song.NewTrack();
        Track sparkle = song.NewTrack();
        // Snaps and shakers share this one sequence in call order, so adding or reordering hits
        // changes the noise of those after them.
        var noise = new Noise(0x5EED0002);
        double beat = song.SecondsPerBeat;

        for (int bar = 0; bar < song.Bars; bar++)
        {
            Chord chord = chords[bar];
            foreach (var (at, length, midi) in Song.Bar(melody[bar]))
            {
                long start = song.At(bar, at);
                Instruments.Mallet(lead, start, midi, length * beat, 0.5f);

                // Dotted-eighth echoes, quieter each time.
                Instruments.Mallet(sparkle, start + (long)(0.75 * song.SamplesPerBeat), midi, length * beat, 0.16f);
                Instruments.Mallet(sparkle, start + (long)(1.5 * song.SamplesPerBeat), midi, length * beat, 0.06f);
            }

            foreach (int note in chord.Voicing)
            {
                // Holding 3.9 of the bar's 4 beats, about 2.79 s at 84 BPM, ends the chord's
                // length just before the next chord starts.
                Instruments.Pad(pad, song.At(bar, 0), note, 3.9 * beat, 0.1f);
            }

            foreach (var (at, length, midi) in new[] { (0.0, 1.8, chord.Root), (2.0, 1.3, chord.Root), (3.5, 0.4, chord.Fifth) })
            {
                Instruments.Bass(bass, song.At(bar, at), midi, length * beat, 0.45f);
            }

            Instruments.Kick(drums, song.At(bar, 0), 0.35f);
            Instruments.Kick(drums, song.At(bar, 2.5), 0.22f);
            Instruments.Snap(drums, song.At(bar, 1), 0.09f, noise);
            Instruments.Snap(drums, song.At(bar, 3), 0.09f, noise);
            for (int e = 0; e < 8; e++)
            {
                Instruments.Shaker(drums, song.At(bar, e * 0.5), e % 2 == 1 ? 0.06f : 0.035f, noise);
            }

            if (bar % 2 == 0)
            {
                Instruments.Bell(sparkle, song.At(bar, 0), chord.Voicing[^1] + 12, 1.0, 0.08f, decay: 1.4);
            }
        }

        return Master(song, lead, pad, bass, drums, sparkle, wet: 0.32f);
    }

    private static Track Master(Song song, Track lead, Track harmony, Track bass, Track drums, Track sparkle, float wet)
    {
        Track mix = song.NewTrack();
        mix.Mix(lead, 1f);
        mix.Mix(harmony, 1f);
        mix.Mix(bass, 1f);
        mix.Mix(drums, 1f);
        mix.Mix(sparkle, 1f);

        // The bass is left out of the send so that the low end stays dry, and the drums enter it
        // at only 0.15.
        Track send = song.NewTrack();
        send.Mix(lead, 1f);
        send.Mix(harmony, 0.6f);
        send.Mix(sparkle, 1f);
        send.Mix(drums, 0.15f);
        Reverb.Apply(send, mix, roomSize: 0.8f, damping: 0.35f, wet);

        // Saturation depends on level, so the mix is first brought to a peak of 1 and the drive
        // acts alike however loud the sum was. Saturating changes the peak, hence the second
        // Normalise.
        mix.Normalise(1f);
        mix.Saturate(1.4f);
        mix.Normalise(LoopPeak);
        return mix;
    }
}
