using Platform.Audio;

namespace TBAudio;

/// <summary>A sound and the volume it is always played at, as the designer set them in the sound list.</summary>
[Serializable]
public class AudioClipReference
{
    public AudioClip? audioClip;

    public float volume = 1.0f;
}
