namespace SoundGenerator;

/// <summary>Pitch and time helpers shared by the instruments.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58.</summary>
    public static int Midi(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        int note = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == '#')
        {
            note++;
            i++;
        }
        else if (i < name.Length && name[i] == 'b')
        {
            note--;
            i++;
        }

        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + note;
    }

    /// <summary>A short linear rise that keeps every onset free of clicks.</summary>
    public static float Attack(double t, double time) => t >= time ? 1f : (float)(t / time);

    /// <summary>The tail of a note after its release starts, reaching silence at <paramref name="time"/>.</summary>
    public static float Release(double t, double length, double time)
    {
        if (t <= length)
        {
            return 1f;
        }

        double r = (t - length) / time;
        return r >= 1 ? 0f : (float)((1 - r) * (1 - r));
    }

    public static float Decay(double t, double tau) => (float)Math.Exp(-t / tau);
}
