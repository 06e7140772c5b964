namespace SoundGenerator;

/// <summary>
/// Bar-and-beat bookkeeping for one looping piece. The tempo is chosen so a beat is a whole number of
/// samples, which makes the loop length, and so the loop point, exact.
/// </summary>
internal sealed class Song
{
    public const int BeatsPerBar = 4;

    public Song(int bpm, int bars)
    {
        if (Synth.Rate * 60 % bpm != 0)
        {
            throw new ArgumentException($"{bpm} BPM does not give a whole number of samples per beat.", nameof(bpm));
        }

        Bpm = bpm;
        Bars = bars;
        SamplesPerBeat = Synth.Rate * 60 / bpm;
        Length = SamplesPerBeat * BeatsPerBar * bars;
    }

    public int Bpm { get; }
    public int Bars { get; }
    public int SamplesPerBeat { get; }
    public int Length { get; }
    public double SecondsPerBeat => 60.0 / Bpm;

    public Track NewTrack() => new(Length, loops: true);

    public long At(int bar, double beat) => (long)Math.Round((bar * BeatsPerBar + beat) * SamplesPerBeat);

    /// <summary>
    /// Reads one bar of melody written as "E5:.5 G5:.5 C6:1 r:.5 ...": a note (or r for a rest) and its
    /// length in beats, one after another; the lengths must fill the bar.
    /// </summary>
    public static List<(double Beat, double Length, int Midi)> Bar(string notes)
    {
        var result = new List<(double, double, int)>();
        double beat = 0;
        foreach (string token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            double length = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                result.Add((beat, length, Synth.Midi(parts[0])));
            }

            beat += length;
        }

        if (Math.Abs(beat - BeatsPerBar) > 1e-9)
        {
            throw new ArgumentException($"Bar '{notes}' lasts {beat} beats instead of {BeatsPerBar}.", nameof(notes));
        }

        return result;
    }
}
