namespace SoundGenerator;

/// <summary>A chord as the band plays it: the bass's root and fifth and the voicing of the upper parts.</summary>
internal readonly record struct Chord(int Root, int Fifth, int[] Voicing)
{
    public static Chord Of(string root, string fifth, params string[] voicing) =>
        new(Synth.Midi(root), Synth.Midi(fifth), Array.ConvertAll(voicing, Synth.Midi));
}
