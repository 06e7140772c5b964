/*
 * Renders a fixed table of sounds, one after another, and writes each as a WAV file into the
 * output folder, replacing files of the same name. For each sound it prints duration and peak,
 * plus a check of the loop point for looping tracks. An exception stops the run and leaves the
 * files already written in place.
 */
using System.Globalization;
using SoundGenerator;

// Writes the game's sounds into assets/sounds/ (or the folder given). The output is the same on every run.
string folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(folder);

// The table holds functions, not tracks, so a sound is synthesised only when the loop below
// reaches it.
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
    ("music_main.wav", Music.Gameplay),
    ("music_menu.wav", Music.Menu),
};

foreach (var (file, make) in sounds)
{
    Track track = make();
    WavWriter.Write(Path.Combine(folder, file), track.Samples);
    // A seam step no larger than the largest step inside the track means the jump from last sample
    // to first does not stand out.
    string seam = track.Loops ? string.Create(CultureInfo.InvariantCulture, $", loop seam step {SeamStep(track):0.0000} (largest step {LargestStep(track):0.0000})") : "";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{file,-22} {track.Length / (double)Synth.Rate,7:0.000} s  peak {track.Peak():0.000}{seam}"));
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
    // Climbs from the working directory, not from the program's own location. GetDirectoryName
    // returns null at the file system root, which ends the search.
    for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
    {
        if (File.Exists(Path.Combine(dir, "TugOfWar.slnx")))
        {
            return dir;
        }
    }

    throw new DirectoryNotFoundException("Run from inside the repository or pass the output folder.");
}
