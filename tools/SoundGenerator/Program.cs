/*
 * Renders each sound and music loop in code and writes them to one folder, printing figures for
 * each. Two tables pair a file name with the function that makes it, and the loops call that
 * function just before writing. Effects go out as mono WAV, while music goes through
 * OpusMusic.Write, which reports on the decoded result. The local functions at the end measure the
 * music before encoding, so its two printed lines can be compared.
 */
using System.Globalization;
using Platform.Audio;
using SoundGenerator;

// Writes the game's sounds into assets/sounds/ (or the folder given). The output is the same on every run.
string folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "sounds");
// Does nothing if the folder exists. Files of the same name are overwritten later and others are
// left alone.
Directory.CreateDirectory(folder);

// Pull takes a zero-based index into PullSemitones, which has five entries, so pull_1 is variant 0
// and a sixth file would need a sixth entry.
var sounds = new (string File, Func<Track> Make)[]
{
    ("ui_click.wav", Effects.Click),
    ("ui_tap.wav", Effects.Tap),
    ("button_positive.wav", Effects.Positive),
    ("button_negative.wav", Effects.Negative),
    ("talk_blip.wav", Effects.Talk),
    ("new_record.wav", Effects.NewRecord),
    ("pull_1.wav", () => MatchEffects.Pull(0)),
    ("pull_2.wav", () => MatchEffects.Pull(1)),
    ("pull_3.wav", () => MatchEffects.Pull(2)),
    ("pull_4.wav", () => MatchEffects.Pull(3)),
    ("pull_5.wav", () => MatchEffects.Pull(4)),
    ("coin.wav", MatchEffects.Coin),
    ("coins.wav", MatchEffects.Coins),
    ("fall.wav", MatchEffects.Fall),
    ("level_complete.wav", MatchEffects.LevelComplete),
    ("exhausted.wav", MatchEffects.Exhausted),
    ("purchase.wav", MatchEffects.Purchase),
    ("level_up.wav", MatchEffects.LevelUp),
};

// The music loops, written compressed (Ogg Opus); the menu loop is mono, the match's pieces stereo.
var music = new (string File, Func<(float[] Samples, int Channels)> Make)[]
{
    ("music_menu.opus", () => (Music.Menu().Samples, 1)),
    ("music_main.opus", () => (Score.Calm().Interleaved(), 2)),
    ("music_stride.opus", () => (Score.Stride().Interleaved(), 2)),
    ("music_final.opus", () => (Score.Final().Interleaved(), 2)),
};

foreach (var (file, make) in sounds)
{
    Track track = make();
    File.WriteAllBytes(Path.Combine(folder, file), WavWriter.Encode(track.Samples, channels: 1, Synth.Rate));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{file,-22} {track.Length / (double)Synth.Rate,7:0.000} s  peak {track.Peak():0.000}"));
}

foreach (var (file, make) in music)
{
    var (samples, channels) = make();
    string written = OpusMusic.Write(Path.Combine(folder, file), samples, channels);
    // Interleaved samples count each channel, so the length is divided by channels as well as by
    // the rate.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{file,-22} {samples.Length / (double)channels / Synth.Rate,7:0.000} s  peak {Peak(samples):0.000}  RMS {Rms(samples):0.0000}, loop seam step {SeamStep(samples, channels):0.0000} (largest step {LargestStep(samples, channels):0.0000})"));
    Console.WriteLine($"{"",-22} {written}");
}

static float Peak(float[] s)
{
    float peak = 0;
    foreach (float v in s)
    {
        peak = Math.Max(peak, Math.Abs(v));
    }

    return peak;
}

// Sums in double, as a float total would lose small squares over a long loop. An empty array gives
// NaN.
static double Rms(float[] s)
{
    double sum = 0;
    foreach (float v in s)
    {
        sum += v * (double)v;
    }

    return Math.Sqrt(sum / s.Length);
}

// Interleaved: the step from the last frame to the first, and the largest between neighbours, on any side.
static float SeamStep(float[] s, int channels)
{
    float seam = 0;
    for (int c = 0; c < channels; c++)
    {
        // With 8 stereo samples, s[0] is compared with s[6] and s[1] with s[7], so each side meets
        // itself.
        seam = Math.Max(seam, Math.Abs(s[c] - s[s.Length - channels + c]));
    }

    return seam;
}

// The yardstick for the seam: a seam step no larger than this is no sharper than steps already in
// the music. It starts at the second frame, the first having no predecessor.
static float LargestStep(float[] s, int channels)
{
    float largest = 0;
    for (int i = channels; i < s.Length; i++)
    {
        largest = Math.Max(largest, Math.Abs(s[i] - s[i - channels]));
    }

    return largest;
}

// Climbs from the working directory, not the program's own location, and runs only when no folder
// is given. GetDirectoryName returns null above the root, which ends the loop.
static string FindRepositoryRoot()
{
    for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
    {
        if (File.Exists(Path.Combine(dir, "TugOfWar.slnx")))
        {
            return dir;
        }
    }

    throw new DirectoryNotFoundException("Run from inside the repository or pass the output folder.");
}
