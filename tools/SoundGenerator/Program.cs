using System.Globalization;
using SoundGenerator;

// Writes the game's sounds into assets/sounds/ (or the folder given). The output is the same on every run.
string folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(folder);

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
    ("music_menu.wav", Music.Menu),
};

var score = new (string File, Func<StereoTrack> Make)[]
{
    ("music_main.wav", Score.Calm),
    ("music_stride.wav", Score.Stride),
    ("music_final.wav", Score.Final),
};

foreach (var (file, make) in sounds)
{
    Track track = make();
    WavWriter.Write(Path.Combine(folder, file), track.Samples);
    string seam = track.Loops ? string.Create(CultureInfo.InvariantCulture, $", loop seam step {SeamStep(track):0.0000} (largest step {LargestStep(track):0.0000})") : "";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{file,-22} {track.Length / (double)Synth.Rate,7:0.000} s  peak {track.Peak():0.000}{seam}"));
}

foreach (var (file, make) in score)
{
    StereoTrack piece = make();
    float[] samples = piece.Interleaved();
    WavWriter.Write(Path.Combine(folder, file), samples, channels: 2, Synth.Rate, loops: true);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{file,-22} {samples.Length / 2.0 / Synth.Rate,7:0.000} s  peak {Peak(samples):0.000}  RMS {Rms(samples):0.0000}, loop seam step {StereoSeamStep(samples):0.0000} (largest step {StereoLargestStep(samples):0.0000})"));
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

static double Rms(float[] s)
{
    double sum = 0;
    foreach (float v in s)
    {
        sum += v * (double)v;
    }

    return Math.Sqrt(sum / s.Length);
}

// Interleaved stereo: the step from the last frame to the first, and the largest between neighbours, on either side.
static float StereoSeamStep(float[] s) => Math.Max(Math.Abs(s[0] - s[^2]), Math.Abs(s[1] - s[^1]));

static float StereoLargestStep(float[] s)
{
    float largest = 0;
    for (int i = 2; i < s.Length; i++)
    {
        largest = Math.Max(largest, Math.Abs(s[i] - s[i - 2]));
    }

    return largest;
}

static float SeamStep(Track t) => Math.Abs(t.Samples[0] - t.Samples[^1]);

static float LargestStep(Track t)
{
    float largest = 0;
    for (int i = 1; i < t.Length; i++)
    {
        largest = Math.Max(largest, Math.Abs(t.Samples[i] - t.Samples[i - 1]));
    }

    return largest;
}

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
