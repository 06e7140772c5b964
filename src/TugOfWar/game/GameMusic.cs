using TBCore;

/// <summary>Plays the main music loop on the music channel once the game is up; the music switch mutes it.</summary>
public sealed class GameMusic : Behaviour
{
    protected override void Start()
    {
        var list = Umbrella.Instance.Audio?.AudioSoundList;
        if (list?.MusicMain is { } music)
        {
            Umbrella.Instance.Audio!.PlayMusic(music, looping: true);
        }
    }
}
